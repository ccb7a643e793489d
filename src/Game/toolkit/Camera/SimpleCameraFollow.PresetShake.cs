public sealed partial class SimpleCameraFollow
{
    /// <summary>The four stock shakes, weakest first.</summary>
    public enum PresetShake
    {
        SMALL,
        MEDIUM,
        LARGE,
        NUKE,
    }
}
