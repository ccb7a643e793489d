using System.Globalization;

public sealed partial class SimpleCountdownTimer
{
    /// <summary>
    /// A handle to one countdown. The record behind it is pooled: once the countdown has ended or been cancelled and gone
    /// back to the pool, the handle reads as finished and its <see cref="Cancel"/> does nothing.
    /// </summary>
    public readonly struct Timer : IEquatable<Timer>
    {
        private readonly PooledRecordRef<TimerRecord> handle;

        internal Timer(PooledRecordRef<TimerRecord> handle)
        {
            this.handle = handle;
        }

        public string? tag
        {
            get => handle.Tag;
            set => handle.SetTag(value);
        }

        /// <summary>Whole seconds left. A tick callback may change it; the count is read again after the tick.</summary>
        public int remainingSeconds
        {
            get => handle.Read(static r => r.remainingSeconds, 0);
            set => handle.Write(value, static (ref r, v) => r.remainingSeconds = v);
        }

        /// <summary>The starting count.</summary>
        public int totalSeconds => handle.Read(static r => r.totalSeconds, 0);

        /// <summary>Game time of the last tick, or of creation.</summary>
        public float lastTick => handle.Read(static r => r.lastTick, 0f);

        public Action<Timer>? onTick
        {
            get => handle.Read(static r => r.onTick, null);
            set => handle.Write(value, static (ref r, v) => r.onTick = v);
        }

        public Action? onComplete
        {
            get => handle.Read(static r => r.onComplete, null);
            set => handle.Write(value, static (ref r, v) => r.onComplete = v);
        }

        public bool isCancelled => handle.IsCancelled;

        /// <summary>Set once the countdown has ended or been cancelled.</summary>
        public bool isFinished => handle.IsFinished;

        /// <summary>The share of the count left, from 1 at the start to 0 at the end. A countdown of 0 is at its end.</summary>
        public float dt => totalSeconds == 0 ? 0f : Math.Clamp(remainingSeconds / (float)totalSeconds, 0f, 1f);

        /// <summary>The share of the count gone, from 0 to 1.</summary>
        public float inverseDt => 1f - dt;

        /// <summary>The seconds left as "m:ss" (minutes and seconds components).</summary>
        public string timeRemainingString => TimeText.MinutesSeconds(remainingSeconds);

        public string timeRemainingStringSecondsOnly => remainingSeconds.ToString(CultureInfo.CurrentCulture);

        /// <summary>The pool slot behind the handle, the same object for every countdown that used it.</summary>
        internal object? Record => handle.Record;

        public static bool operator ==(Timer left, Timer right) => left.Equals(right);

        public static bool operator !=(Timer left, Timer right) => !left.Equals(right);

        public void Cancel() => handle.Cancel();

        public bool Equals(Timer other) => handle.Equals(other.handle);

        public override bool Equals(object? obj) => obj is Timer other && Equals(other);

        public override int GetHashCode() => handle.GetHashCode();
    }
}
