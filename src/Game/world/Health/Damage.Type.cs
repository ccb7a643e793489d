/// <summary>One hit. The hit record itself comes with the weapons; the health module already takes the hit's kind.</summary>
public sealed partial class Damage
{
    /// <summary>The kind of a hit, passed along with damage; the health module ignores it.</summary>
    public enum Type
    {
        DEFAULT = 0,
        FIRE = 1,
        ICE = 2,
        EXPLOSION = 3,
        POISON = 4,
    }
}
