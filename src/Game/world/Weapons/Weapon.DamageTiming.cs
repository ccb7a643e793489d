namespace Tolm.ItemSystem;

public partial class Weapon
{
    /// <summary>When a hit lands: at once, or on the hit moment of the attack animation.</summary>
    public enum DamageTiming
    {
        INSTANT = 0,
        FROM_ANIMATION = 1,
    }
}
