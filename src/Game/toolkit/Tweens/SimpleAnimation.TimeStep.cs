public sealed partial class SimpleAnimation
{
    /// <summary>The easing of a tween's progress.</summary>
    public enum TimeStep
    {
        LINEAR = 0,
        SMOOTH = 1,
    }
}
