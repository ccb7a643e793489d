public partial class Pickup
{
    /// <summary>What an uncollected pickup does when its time runs out.</summary>
    public enum ExpiryMode
    {
        DESTROY = 0,
        GIVE_TO_PLAYER = 1,
        DO_NOTHING = 2,
    }
}
