public sealed partial class SimpleCountdownTimer
{
    /// <summary>The pooled state of one countdown.</summary>
    internal struct TimerRecord : IPooledRecord
    {
        public int State { readonly get; set; }

        public int remainingSeconds;
        public int totalSeconds;
        public float lastTick;
        public Action<Timer>? onTick;
        public Action? onComplete;

        /// <summary>Set while its tick callback runs; still set next step when that callback threw.</summary>
        public bool tickInterrupted;
    }
}
