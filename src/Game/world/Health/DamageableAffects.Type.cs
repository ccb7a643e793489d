public sealed partial class DamageableAffects
{
    /// <summary>
    /// DamageableAffects only compares these values and passes them to its events; no value has
    /// behaviour of its own there.
    /// </summary>
    public enum Type
    {
        ICED = 0,
        ON_FIRE = 1,
        STUNNED = 2,
        WEAKENED = 3,
        SLOWED = 4,
        POISONED = 5,
    }
}
