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
    public static int numTimers => instance.list.Active.Count;

    /// <summary>
    /// A countdown from <paramref name="seconds"/>. <paramref name="onTick"/> runs at once with the full count, then once
    /// a second with the count left; <paramref name="onComplete"/> runs after the tick that reaches 0 or less.
    /// </summary>
    public static Timer Create(int seconds, Action<Timer>? onTick = null, Action? onComplete = null, string? tag = null) =>
        instance.CreateTimer(seconds, onTick, onComplete, tag);

    /// <summary>Marks every active countdown with this tag as cancelled. An empty tag cancels nothing; waiting ones are not seen.</summary>
    public static void CancelTimers(string? tag) => instance.list.CancelTag(tag);

    protected override void Update()
    {
        list.BeginStep();
        var now = Time.GameTime;
        var timers = list.Active;
        for (var i = 0; i < timers.Count; i++)
        {
            var record = timers[i];
            if (list.RemoveIfEnded(record))
            {
                continue;
            }

            if (record.tickInterrupted)
            {
                // Its last tick threw: what that tick would have done next happens now, without a second tick.
                record.tickInterrupted = false;
                CompleteWhenDone(record);
                continue;
            }

            if (now - record.lastTick >= 1f)
            {
                record.lastTick = now;
                record.remainingSeconds--;
                record.tickInterrupted = true;
                record.onTick?.Invoke(new Timer(record));
                record.tickInterrupted = false;
                CompleteWhenDone(record);
            }
        }

        list.EndStep();
    }

    private void CompleteWhenDone(TimerRecord record)
    {
        // The tick may have changed the count, so it is read again here.
        if (record.remainingSeconds > 0)
        {
            return;
        }

        record.completed = true;
        list.QueueRemoval(record);
        record.onComplete?.Invoke();
    }

    private Timer CreateTimer(int seconds, Action<Timer>? onTick, Action? onComplete, string? tag)
    {
        // Listed before the creation tick, so a tick that throws cannot lose the record.
        var record = list.Create();
        record.onTick = onTick;
        record.onComplete = onComplete;
        record.tag = tag;
        record.remainingSeconds = seconds;
        record.totalSeconds = seconds;
        record.tickInterrupted = false;
        record.lastTick = Time.GameTime;
        var timer = new Timer(record);
        onTick?.Invoke(timer);
        return timer;
    }
}
