using Engine;

/// <summary>
/// Whole-second countdowns on game time for countdown displays: a tick at creation and on every second after it,
/// and a completion right after the tick that reaches 0.
/// </summary>
/// <remarks>
/// <para>Main thread only; the static operations reach the instance of the current engine, made on first use.</para>
/// <para>
/// Each tick is taken at the frame that reaches a second after the last one, so lateness adds up, and a long frame
/// ticks once. There is no pause: a countdown keeps counting while the app is unfocused.
/// </para>
/// </remarks>
public sealed partial class SimpleCountdownTimer : SafeInstancedManager<SimpleCountdownTimer>
{
    public const int MAX_TIMERS = 200;

    private readonly PooledRecordList<TimerRecord> list = new(MAX_TIMERS);

    /// <summary>The number of active countdowns; those made since the last step are not counted.</summary>
    public static int numTimers => instance.list.Count;

    /// <summary>
    /// A countdown from <paramref name="seconds"/>. <paramref name="onTick"/> runs at once with the full count, then once
    /// a second with the count left; <paramref name="onComplete"/> runs after the tick that reaches 0 or less.
    /// </summary>
    public static Timer Create(int seconds, Action<Timer>? onTick = null, Action? onComplete = null, string? tag = null)
    {
        var engine = GameEngine.RequireCurrent();
        return InstanceIn(engine).CreateTimer(seconds, onTick, onComplete, tag, (float)engine.Clock.GameTimeNow);
    }

    /// <summary>Marks every active countdown with this tag as cancelled. An empty tag cancels nothing; waiting ones are not seen.</summary>
    public static void CancelTimers(string? tag) => instance.list.CancelTag(tag);

    protected override void Update()
    {
        list.JoinWaiting();
        var now = Time.GameTime;
        var timers = list.BeginWalk();
        try
        {
            for (var i = 0; i < timers.Length; i++)
            {
                ref var timer = ref timers[i];
                if (timer.IsGap)
                {
                    continue;
                }

                if (timer.HasEnded)
                {
                    list.Drop(i);
                }
                else if (timer.tickInterrupted)
                {
                    // Its last tick threw: what that tick would have done next happens now, without a second tick.
                    timer.tickInterrupted = false;
                    CompleteWhenDone(i, ref timer);
                }
                else if (now - timer.lastTick >= 1f)
                {
                    timer.lastTick = now;
                    timer.remainingSeconds--;
                    timer.tickInterrupted = true;
                    list.Run(i, timer.onTick, new Timer(list.Handle(timer.recordId)));
                    timer.tickInterrupted = false;
                    CompleteWhenDone(i, ref timer);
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

    private void CompleteWhenDone(int index, ref TimerRecord timer)
    {
        // The tick may have changed the count, so it is read again here.
        if (timer.remainingSeconds > 0)
        {
            return;
        }

        timer.completed = true;
        var onComplete = timer.onComplete;
        list.Drop(index);
        list.Run(index, onComplete);
    }

    private Timer CreateTimer(int seconds, Action<Timer>? onTick, Action? onComplete, string? tag, float now)
    {
        // Listed before the creation tick, so a tick that throws cannot lose the record.
        ref var record = ref list.Create(tag, out var handle);
        record.onTick = onTick;
        record.onComplete = onComplete;
        record.remainingSeconds = seconds;
        record.totalSeconds = seconds;
        record.lastTick = now;
        var timer = new Timer(handle);
        onTick?.Invoke(timer);
        return timer;
    }
}
