public sealed partial class SimpleCameraFollow
{
    /// <summary>Whether an offset's axes are the world's or the target's.</summary>
    public enum Space
    {
        Global,
        Local,
    }
}
