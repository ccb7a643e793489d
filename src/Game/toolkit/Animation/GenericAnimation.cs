using Engine;

/// <summary>
/// Plays the named animations of an <see cref="AnimationPreset"/> on the animator beside it: shows the entry's
/// equipment, starts its state at a speed, runs the hit callback when the clip's hit event fires (at the finish at the
/// latest) and the completion callback at the finish, which the delayed-call scheduler brings after the clip's length
/// divided by the speed, in real time, whatever the time scale.
/// </summary>
/// <remarks>
/// <para>Main thread only. Every internal call to a virtual operation is virtual, so a derived component's version runs.</para>
/// <para>
/// Each callback field is taken and cleared before it runs, so a play started from a callback keeps its own callbacks.
/// A play ends by its finish, by a new play (which finishes the old one first, callbacks included), or by a cancel,
/// which drops its callbacks and its scheduled finish: an old finish never ends a later play.
/// </para>
/// </remarks>
public class GenericAnimation : Behaviour
{
    public Animator? animator;

    /// <summary>Set on the object; replaced by a private copy when the component wakes, so equipment is made per component.</summary>
    public AnimationPreset? preset;

    /// <summary>Notified after every <see cref="PlayAnimation(string, float, bool, Action?, Action?)"/> that starts a play.</summary>
    public Action<string, float, bool, Action?, Action?>? onAnimationPlay;

    /// <summary>Notified after every <see cref="SetAnimationTime"/>.</summary>
    public Action<string, float>? onAnimationSetTime;

    /// <summary>One-shot hook: runs after the next hit callback, then is cleared.</summary>
    public Action? onAnimationEventHit;

    /// <summary>One-shot hook: runs after the next completion callback, then is cleared.</summary>
    public Action? onAnimationEventFinished;

    /// <summary>A play started by <see cref="PlayAnimation(string, float, bool, Action?, Action?)"/> is in progress.</summary>
    public bool forcePlaying;

    /// <summary>The scheduled finish of the current play, or nothing.</summary>
    [NonSerialized]
    public CInvoker.CallHandle? lastFinishedCall;

    /// <summary>The current play's hit callback.</summary>
    public Action? onAnimationHit;

    /// <summary>The current play's completion callback.</summary>
    public Action? onAnimationFinished;

    [NonSerialized]
    private AnimationPreset.AnimationData? _currentAnimData;

    // Names the play a scheduled finish belongs to: bumped whenever a play's schedule ends, so a finish that was
    // still waiting to join the scheduler when it was cancelled finds a different number and does nothing.
    [NonSerialized]
    private int playId;

    /// <summary>The entry playing or frozen, or nothing.</summary>
    public AnimationPreset.AnimationData? currentAnimData
    {
        get => _currentAnimData;
        set => _currentAnimData = value;
    }

    /// <summary>Ends the current entry without callbacks: equipment off, no current entry, not forced, controller speed 1.</summary>
    public virtual void CancelCurrentAnimation()
    {
        EndSchedule();
        onAnimationHit = null;
        onAnimationFinished = null;
        if (currentAnimData != null)
        {
            currentAnimData.OnCancel();
            currentAnimData = null;
        }

        forcePlaying = false;
        if (animator != null)
        {
            animator.Speed = 1f;
        }
    }

    public virtual void CancelAnimation() => CancelCurrentAnimation();

    /// <summary>With no key, whether a play is in progress; with one, whether the current entry has that key.</summary>
    public virtual bool IsPlayingAnimation(string? type = null)
    {
        if (string.IsNullOrEmpty(type))
        {
            return forcePlaying;
        }

        return currentAnimData != null && string.Equals(currentAnimData.type, type, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the entry of <paramref name="type"/> from its start. Without <paramref name="overrideCurrentForce"/> the
    /// request is dropped while another play is in progress. A speed of 0 never brings the finish.
    /// </summary>
    public virtual void PlayAnimation(string type, float speed = 1f, bool overrideCurrentForce = true, Action? onAnimationComplete = null, Action? onAnimationHit = null)
    {
        if (!overrideCurrentForce && forcePlaying)
        {
            return;
        }

        var data = FindAnimation(type);
        if (data == null)
        {
            return;
        }

        if (currentAnimData != null)
        {
            OnAnimationFinished();
        }

        this.onAnimationHit = onAnimationHit;
        onAnimationFinished = onAnimationComplete;
        currentAnimData = data;
        data.OnPlay();
        if (animator != null)
        {
            animator.Speed = speed;
            animator.Play(data.sequenceName, -1, 0f);
        }

        var play = ++playId;
        var delay = speed == 0f ? float.PositiveInfinity : data.clipLength / speed;
        lastFinishedCall = CInvoker.InvokeDelayedCancelable(() => FinishScheduled(play), delay);
        forcePlaying = true;
        onAnimationPlay?.Invoke(type, speed, overrideCurrentForce, onAnimationComplete, onAnimationHit);
    }

    public virtual void PlayAnimation(string type, Action? onAnimationComplete, Action? onAnimationHit = null) =>
        PlayAnimation(type, 1f, true, onAnimationComplete, onAnimationHit);

    /// <summary>
    /// Shows the entry of <paramref name="type"/> frozen at the normalised <paramref name="time"/> (0 start, 1 end), with
    /// its equipment on. The entry current before is neither finished nor cancelled, and no finish is scheduled.
    /// </summary>
    public virtual void SetAnimationTime(string type, float time)
    {
        var data = FindAnimation(type);
        if (data == null)
        {
            return;
        }

        currentAnimData = data;
        data.OnPlay();
        if (animator != null)
        {
            animator.Speed = 0f;
            animator.Play(data.sequenceName, -1, time);
        }

        onAnimationSetTime?.Invoke(type, time);
    }

    /// <summary>The target of the clip's hit event (by this name): runs the play's hit callback, then the hit hook, once each.</summary>
    public virtual void OnAnimationHit()
    {
        var hit = onAnimationHit;
        onAnimationHit = null;
        Run(hit);
        var hook = onAnimationEventHit;
        onAnimationEventHit = null;
        Run(hook);
    }

    /// <summary>The finish: the hit callbacks when the hit event has not run them, the cancel, then the completion callback and hook.</summary>
    public virtual void OnAnimationFinished()
    {
        EndSchedule();
        var play = playId;
        OnAnimationHit();

        // A play started by the hit callback has finished this one already, completion included.
        if (play != playId)
        {
            return;
        }

        var complete = onAnimationFinished;
        onAnimationFinished = null;
        CancelAnimation();
        Run(complete);
        var hook = onAnimationEventFinished;
        onAnimationEventFinished = null;
        Run(hook);
    }

    // Sealed so that a derived wake step cannot skip the preset copy; derived classes extend OnWake instead.
    protected sealed override void Awake() => OnWake();

    /// <summary>The wake step: takes a private copy of the preset. Overrides run the base's step first.</summary>
    protected virtual void OnWake()
    {
        if (animator == null)
        {
            animator = GetComponent<Animator>();
        }

        if (preset != null)
        {
            preset = Instantiate(preset);
        }
    }

    protected override void OnDestroy() => EndSchedule();

    private void FinishScheduled(int play)
    {
        if (this == null || play != playId)
        {
            return;
        }

        lastFinishedCall = null;
        OnAnimationFinished();
    }

    private void EndSchedule()
    {
        playId++;
        if (lastFinishedCall != null)
        {
            lastFinishedCall.Cancel();
            lastFinishedCall = null;
        }
    }

    private AnimationPreset.AnimationData? FindAnimation(string type)
    {
        var data = preset == null ? null : preset.Find(type);
        if (data == null)
        {
            Debug.LogError($"GenericAnimation: no animation of type \"{type}\" in the preset.", this);
        }

        return data;
    }

    // A callback that fails must not leave the play half finished; the error still reaches the log.
    private void Run(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
