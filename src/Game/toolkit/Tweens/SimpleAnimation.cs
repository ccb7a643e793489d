using Engine;

/// <summary>
/// The tween manager: a tween runs a progress value from 0 to 1 over a duration of scaled frame time, after an
/// optional delay, eased linearly or smoothly, hands it to <c>onFrame</c> every frame and runs <c>onComplete</c>
/// once at the end. Tweens stand still while the app is paused or has no focus, and at a time scale of 0.
/// </summary>
/// <remarks>
/// <para>Main thread only; the static operations reach the instance of the current engine, made on first use.</para>
/// <para>
/// A tween made now waits until the manager's next per-frame step; one made from a tween's callback waits for the next
/// frame. Tweens of one step run in the order they became active. Records come from a pool of
/// <see cref="MAX_ANIMATIONS"/> that grows when all are in use; a handle kept after its tween ended reaches nothing.
/// A callback that throws ends the step for the frame; the tweens behind it go on in the next frame.
/// </para>
/// </remarks>
public sealed partial class SimpleAnimation : SafeInstancedManager<SimpleAnimation>
{
    public const int MAX_ANIMATIONS = 256;

    private readonly PooledRecordList<AnimationRecord> list = new(MAX_ANIMATIONS);
    private bool paused;

    /// <summary>The number of active tweens; those made since the last step are not counted.</summary>
    public static int numAnimations => instance.list.Count;

    /// <summary>Records the pool has made so far.</summary>
    internal int PoolSize => list.PoolSize;

    /// <summary>
    /// Starts a tween of <paramref name="time"/> seconds after <paramref name="delay"/> seconds, both of scaled frame time.
    /// <paramref name="onFrame"/> receives 0 at once, inside this call, then the eased progress once per step.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The duration is negative or not a number; such a tween would never end.</exception>
    public static Animation Animate(float time, float delay, TimeStep timeStep, Action<float>? onFrame = null, Action? onComplete = null, string? tag = null)
    {
        if (!(time >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A tween's duration must be 0 or more seconds.");
        }

        ref var record = ref instance.list.Create(tag, out var handle);
        record.timeStep = timeStep;
        record.time = time;
        record.delay = delay;
        record.onFrame = onFrame;
        record.onComplete = onComplete;
        var animation = new Animation(handle);
        if (onFrame is not null)
        {
            try
            {
                onFrame(0f);
            }
            catch
            {
                // The caller gets no handle, so the tween must not run on behind its back.
                animation.delay = 0f;
                animation.Cancel();
                throw;
            }
        }

        return animation;
    }

    public static Animation AnimateLinear(float time, float delay, Action<float>? onFrame = null, Action? onComplete = null, string? tag = null) =>
        Animate(time, delay, TimeStep.LINEAR, onFrame, onComplete, tag);

    public static Animation AnimateLinear(float time, Action<float>? onFrame = null, Action? onComplete = null, string? tag = null) =>
        Animate(time, 0f, TimeStep.LINEAR, onFrame, onComplete, tag);

    /// <summary>Marks every active tween with this tag as cancelled. An empty tag cancels nothing; waiting tweens are not seen.</summary>
    public static void CancelAnimations(string? tag) => instance.list.CancelTag(tag);

    // Whichever came last of a focus change and a pause change decides.
    protected override void OnApplicationFocus(bool hasFocus) => paused = !hasFocus;

    protected override void OnApplicationPause(bool pauseStatus) => paused = pauseStatus;

    protected override void Update()
    {
        if (paused)
        {
            return;
        }

        list.JoinWaiting();
        var frameTime = Time.DeltaTime;
        var tweens = list.BeginWalk();
        try
        {
            for (var i = 0; i < tweens.Length; i++)
            {
                ref var tween = ref tweens[i];
                if (tween.IsGap)
                {
                    continue;
                }

                if (tween.delay > 0f)
                {
                    // What passes the end of the delay is not carried over.
                    tween.delay -= frameTime;
                }
                else if (tween.HasEnded)
                {
                    list.Drop(i);
                }
                else
                {
                    Advance(i, ref tween, frameTime);
                }
            }
        }
        catch
        {
            list.AbortWalk();
            throw;
        }

        list.EndWalk();
    }

    private void Advance(int index, ref AnimationRecord tween, float frameTime)
    {
        var step = frameTime / tween.time;

        // 0 / 0 (a tween of no length at a time scale of 0) would leave the progress NaN for good.
        if (float.IsNaN(step))
        {
            step = 0f;
        }

        tween.dt = Math.Clamp(tween.dt + step, 0f, 1f);
        if (tween.onFrame is { } onFrame)
        {
            list.Run(index, onFrame, Ease(tween.timeStep, tween.dt));
            if (tween.isCancelled)
            {
                return;
            }
        }

        if (tween.dt == 1f)
        {
            // Marked before the call, so a completion that throws never runs twice.
            tween.completed = true;
            var onComplete = tween.onComplete;
            list.Drop(index);
            list.Run(index, onComplete);
        }
    }

    private static float Ease(TimeStep timeStep, float dt)
    {
        if (timeStep != TimeStep.SMOOTH)
        {
            return dt;
        }

        var u = MathF.Max(dt, 0f);
        return (3f * u * u) - (2f * u * u * u);
    }
}
