public sealed partial class SimpleTimer
{
    /// <summary>The pooled state of one timer.</summary>
    internal struct TimerRecord
    {
        public float executionTime;
        public Action? onComplete;
    }
}
