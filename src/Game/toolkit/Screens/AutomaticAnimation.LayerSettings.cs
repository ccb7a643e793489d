public partial class AutomaticAnimation
{
    /// <summary>
    /// A new instance defaults to a longer show than hide: delay plus duration comes to 0.75
    /// against 0.35.
    /// </summary>
    public sealed class LayerSettings
    {
        public float defaultShowDelay = 0.25f;
        public float defaultHideDelay = 0.1f;
        public float defaultShowDuration = 0.5f;
        public float defaultHideDuration = 0.25f;
        public float defaultRotationAmount = -180f;
        public float defaultOverscaleAmount = 1.25f;
    }
}
