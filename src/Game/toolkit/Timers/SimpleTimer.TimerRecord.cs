public sealed partial class SimpleTimer
{
    /// <summary>The pooled state of one timer.</summary>
    internal sealed class TimerRecord : PooledRecord
    {
        public float executionTime;
        public Action? onComplete;

        public override void ClearCallbacks() => onComplete = null;
    }
}
