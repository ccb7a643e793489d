public sealed partial class SimpleAnimation
{
    /// <summary>
    /// A handle to one tween. The record behind it is pooled: once the tween has completed or been cancelled and gone
    /// back to the pool, the handle reads as inactive and its <see cref="Cancel"/> does nothing, even when the record
    /// already serves a new tween.
    /// </summary>
    public readonly struct Animation : IEquatable<Animation>
    {
        private readonly PooledRecordRef<AnimationRecord> handle;

        internal Animation(PooledRecordRef<AnimationRecord> handle)
        {
            this.handle = handle;
        }

        /// <summary>Group name for <see cref="CancelAnimations"/>; may be nothing.</summary>
        public string? tag
        {
            get => handle.Tag;
            set => handle.SetTag(value);
        }

        /// <summary>Duration in seconds of scaled frame time.</summary>
        public float time
        {
            get => handle.Read(static r => r.time, 0f);
            set => handle.Write(value, static (ref r, v) => r.time = v);
        }

        /// <summary>Seconds still to wait before the tween starts to advance.</summary>
        public float delay
        {
            get => handle.Read(static r => r.delay, 0f);
            set => handle.Write(value, static (ref r, v) => r.delay = v);
        }

        public TimeStep timeStep
        {
            get => handle.Read(static r => r.timeStep, TimeStep.LINEAR);
            set => handle.Write(value, static (ref r, v) => r.timeStep = v);
        }

        public Action<float>? onFrame
        {
            get => handle.Read(static r => r.onFrame, null);
            set => handle.Write(value, static (ref r, v) => r.onFrame = v);
        }

        public Action? onComplete
        {
            get => handle.Read(static r => r.onComplete, null);
            set => handle.Write(value, static (ref r, v) => r.onComplete = v);
        }

        /// <summary>Raw progress in [0, 1]; read again by the step after <see cref="onFrame"/>, so a callback may move it.</summary>
        public float dt
        {
            get => handle.Read(static r => r.dt, 0f);
            set => handle.Write(value, static (ref r, v) => r.dt = v);
        }

        /// <summary>From creation until it is cancelled or its record goes back to the pool.</summary>
        public bool isActive => !handle.IsFinished;

        public bool isCancelled => handle.IsCancelled;

        public static bool operator ==(Animation left, Animation right) => left.Equals(right);

        public static bool operator !=(Animation left, Animation right) => !left.Equals(right);

        /// <summary>Stops the tween without its completion; it leaves the active list at the next step after its delay.</summary>
        public void Cancel() => handle.Cancel();

        public bool Equals(Animation other) => handle.Equals(other.handle);

        public override bool Equals(object? obj) => obj is Animation other && Equals(other);

        public override int GetHashCode() => handle.GetHashCode();
    }
}
