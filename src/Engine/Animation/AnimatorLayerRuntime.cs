namespace Engine;

/// <summary>The playback of one layer of one animator: the state it is in, and the state it blends to.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorLayerRuntime(AnimatorControllerLayer layer, int index)
    {
        Layer = layer;
        Index = index;
        Weight = index == 0 ? 1f : layer.defaultWeight;
    }

    public AnimatorControllerLayer Layer { get; }

    public int Index { get; }

    public float Weight { get; set; }

    public Playback Current;

    public Playback Next;

    public bool InTransition;

    public float TransitionElapsed;

    public float TransitionDuration;

    /// <summary>Blend weight of <see cref="Next"/>, 0 outside a transition.</summary>
    public float TransitionWeight => !InTransition ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);

    public void Enter(AnimatorState? state, float normalizedTime)
    {
        InTransition = false;
        Next = default;
        Current = Playback.Of(state, normalizedTime);
    }

    public void BeginTransition(AnimatorState state, float normalizedOffset, float duration)
    {
        if (duration <= 0f)
        {
            Enter(state, normalizedOffset);
            return;
        }

        Next = Playback.Of(state, normalizedOffset);
        InTransition = true;
        TransitionElapsed = 0f;
        TransitionDuration = duration;
    }

    public void FinishTransitionIfDone()
    {
        if (InTransition && TransitionElapsed >= TransitionDuration)
        {
            Current = Next;
            Next = default;
            InTransition = false;
        }
    }

    /// <summary>Where a state stands: clip time in seconds since it started (it keeps counting past the end).</summary>
    public struct Playback
    {
        public AnimatorState? State;

        public double Time;

        /// <summary>Not yet advanced since it started: events at the start time still fire on the first advance.</summary>
        public bool Fresh;

        /// <summary>Normalised time before the last advance, for exit times.</summary>
        public double PreviousNormalized;

        public readonly float Length
        {
            get
            {
                var length = State?.clip == null ? 0f : State.clip.Length;
                return length > 0f ? length : 1f;
            }
        }

        public readonly bool Loop => State?.clip != null && State.clip.loop;

        public readonly double Normalized => Time / Length;

        /// <summary>The time the clip is sampled at: wrapped when looping, held at the ends otherwise.</summary>
        public readonly float PoseTime
        {
            get
            {
                var length = Length;
                if (Loop)
                {
                    var t = Time % length;
                    return (float)(t < 0 ? t + length : t);
                }

                return (float)Math.Clamp(Time, 0, length);
            }
        }

        public static Playback Of(AnimatorState? state, float normalizedTime)
        {
            var playback = new Playback { State = state, Fresh = true };
            playback.Time = normalizedTime * (double)playback.Length;
            playback.PreviousNormalized = normalizedTime;
            return playback;
        }
    }
}
