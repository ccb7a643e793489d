using Engine;

/// <summary>
/// One-shot timers due on game time, tagged for group cancellation and chainable with <see cref="Timer.Then"/>.
/// They stand still while the app is paused or has no focus.
/// </summary>
/// <remarks>
/// <para>Main thread only; the static operations reach the instance of the current engine, made on first use.</para>
/// <para>
/// A timer made now waits until the service's next per-frame step; one made from a timer's callback waits for the next
/// frame. Timers due in one step run in the order they became active, not by due time. Records come from a pool of
/// <see cref="MAX_TIMERS"/> that grows when all are in use; a handle kept after its timer ended reaches nothing.
/// </para>
/// </remarks>
public sealed partial class SimpleTimer : SafeInstancedManager<SimpleTimer>
{
    public const int MAX_TIMERS = 4096;

    private readonly PooledRecordList<TimerRecord> list = new(MAX_TIMERS);
    private bool paused;
    private float pauseTime;

    /// <summary>The number of active timers; those made since the last step are not counted.</summary>
    public static int numTimers => instance.list.Count;

    /// <summary>A timer that runs <paramref name="callback"/> <paramref name="delay"/> seconds of game time from now.</summary>
    public static Timer Create(float delay, Action? callback, string? tag = null)
    {
        var engine = GameEngine.RequireCurrent();
        return InstanceIn(engine).CreateTimer((float)engine.Clock.GameTimeNow + delay, callback, tag);
    }

    /// <summary>Marks every active timer with this tag as cancelled. An empty tag cancels nothing; waiting timers are not seen.</summary>
    public static void CancelTimers(string? tag) => instance.list.CancelTag(tag);

    /// <summary>Stops the timers. While already paused, the earlier pause time stands, so no stopped time is lost.</summary>
    public void Pause()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        pauseTime = Time.GameTime;
    }

    /// <summary>Moves every active timer later by the game time that passed while paused.</summary>
    public void Unpause()
    {
        if (!paused)
        {
            return;
        }

        var stopped = Time.GameTime - pauseTime;
        foreach (ref var timer in list.All)
        {
            if (!timer.IsGap)
            {
                timer.executionTime += stopped;
            }
        }

        paused = false;
    }

    protected override void OnApplicationFocus(bool hasFocus) => FollowApplication();

    protected override void OnApplicationPause(bool pauseStatus) => FollowApplication();

    protected override void Update()
    {
        if (paused)
        {
            return;
        }

        list.JoinWaiting();
        var now = Time.GameTime;
        var timers = list.BeginWalk();
        try
        {
            for (var i = 0; i < timers.Length; i++)
            {
                ref var timer = ref timers[i];

                // Most records go on untouched: one test for them before the cases below.
                if (!timer.HasEnded && now < timer.executionTime)
                {
                    continue;
                }

                if (timer.IsGap)
                {
                    continue;
                }

                if (timer.HasEnded)
                {
                    list.Drop(i);
                }
                else if (now >= timer.executionTime)
                {
                    // Marked before the call, so a callback that throws never runs twice.
                    timer.completed = true;
                    var onComplete = timer.onComplete;
                    list.Drop(i);
                    list.Run(i, onComplete);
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

    // Timers stand still while the app is paused or unfocused; a resume and a focus gain in a row move them once.
    private void FollowApplication()
    {
        if (Application.IsPaused || !Application.IsFocused)
        {
            Pause();
        }
        else
        {
            Unpause();
        }
    }

    private Timer CreateTimer(float executionTime, Action? callback, string? tag)
    {
        ref var record = ref list.Create(tag, out var handle);
        record.onComplete = callback;
        record.executionTime = executionTime;
        return new Timer(handle);
    }
}
