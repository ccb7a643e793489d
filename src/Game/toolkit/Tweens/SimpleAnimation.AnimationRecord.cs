public sealed partial class SimpleAnimation
{
    /// <summary>The pooled state of one tween.</summary>
    internal struct AnimationRecord : IPooledRecord
    {
        public int State { readonly get; set; }

        public float time;
        public float delay;
        public TimeStep timeStep;
        public Action<float>? onFrame;
        public Action? onComplete;

        /// <summary>Raw progress in [0, 1].</summary>
        public float dt;
    }
}
