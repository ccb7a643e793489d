using Engine;

public sealed partial class SimpleTimer
{
    /// <summary>
    /// A handle to one timer. The record behind it is pooled: once the timer has run or been cancelled and gone back to
    /// the pool, the handle reads as finished and its <see cref="Cancel"/> does nothing, even when the record serves a new timer.
    /// </summary>
    public readonly struct Timer : IEquatable<Timer>
    {
        private readonly PooledRecordRef<TimerRecord> handle;

        internal Timer(PooledRecordRef<TimerRecord> handle)
        {
            this.handle = handle;
        }

        /// <summary>Group name for <see cref="CancelTimers"/>; may be nothing.</summary>
        public string? tag
        {
            get => handle.Tag;
            set => handle.SetTag(value);
        }

        /// <summary>Due time in game time.</summary>
        public float executionTime
        {
            get => handle.Read(static r => r.executionTime, 0f);
            set => handle.Write(value, static (ref r, v) => r.executionTime = v);
        }

        public Action? onComplete
        {
            get => handle.Read(static r => r.onComplete, null);
            set => handle.Write(value, static (ref r, v) => r.onComplete = v);
        }

        public bool isCancelled => handle.IsCancelled;

        /// <summary>Set once the timer has run or been cancelled.</summary>
        public bool isFinished => handle.IsFinished;

        /// <summary>Seconds of game time until the timer is due; negative once due.</summary>
        public float remainingTime => executionTime - Time.GameTime;

        /// <summary>The remaining time as "m:ss" (minutes and seconds components; whole hours dropped).</summary>
        public string timeRemainingString => TimeText.MinutesSeconds(remainingTime);

        /// <summary>The remaining time rounded up to whole seconds.</summary>
        public string timeRemainingStringSeconds => TimeText.CeilingSeconds(remainingTime);

        /// <summary>The pool slot behind the handle, the same object for every timer that used it.</summary>
        internal object? Record => handle.Record;

        public static bool operator ==(Timer left, Timer right) => left.Equals(right);

        public static bool operator !=(Timer left, Timer right) => !left.Equals(right);

        public void Cancel() => handle.Cancel();

        /// <summary>A new timer due <paramref name="delay"/> seconds after this one's due time.</summary>
        public Timer Then(float delay, Action? callback, string? tag = null) => Create(remainingTime + delay, callback, tag);

        public bool Equals(Timer other) => handle.Equals(other.handle);

        public override bool Equals(object? obj) => obj is Timer other && Equals(other);

        public override int GetHashCode() => handle.GetHashCode();
    }
}
