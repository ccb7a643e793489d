public partial class TimedSpawnerOptions
{
    /// <summary>When a spawn controller makes its item.</summary>
    public enum TimingType
    {
        FIXED_TIME = 0,
        FROM_ANIMATION = 1,
        INSTANT = 2,
    }
}
