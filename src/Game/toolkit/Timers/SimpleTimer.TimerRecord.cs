public sealed partial class SimpleTimer
{
    /// <summary>The pooled state of one timer.</summary>
    internal struct TimerRecord : IPooledRecord
    {
        public int State { readonly get; set; }

        public float executionTime;
        public Action? onComplete;
    }
}
