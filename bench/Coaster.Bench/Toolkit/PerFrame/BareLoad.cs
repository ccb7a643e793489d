/*
 * Runs one kind of per-frame service work on plain struct arrays. Each frame advances the clock
 * and then walks the one list that belongs to the chosen kind: due records run their callbacks,
 * finished ones are dropped and the rest slide down to close the gaps. Callbacks may add records
 * during a walk, because additions wait in a second array until the next walk begins; this keeps
 * the array being walked, and the references into it, valid. Filling adds the starting records and
 * steps until the load is steady.
 */
namespace Coaster.Bench.Toolkit.PerFrame;

/// <summary>
/// The bare baseline of each service: struct records in one array walked once a frame, with the service's due-time
/// checks and the same callbacks in the same order, on a clock kept the way the engine keeps its own.
/// </summary>
public sealed class BareLoad : FrameLoad
{
    private readonly ServiceKind kind;
    private readonly BareList<Call> calls = new();
    private readonly BareList<Timer> timers = new();
    private readonly BareList<Tween> tweens = new();
    private readonly BareList<Countdown> countdowns = new();
    private readonly Action repeat;
    private readonly Action reschedule;
    private readonly Action again;
    private readonly Action<float> onFrame;
    private readonly Action<int> tick;
    private readonly Action restartCountdown;
    /// <summary>
    /// Seconds of simulated time, summed as a double and narrowed to float only when read, so float
    /// rounding does not build up from frame to frame.
    /// </summary>
    private double clock;
    private float lastValue;

    public BareLoad(ServiceKind kind)
    {
        this.kind = kind;
        // The shared callbacks are created once and reused by every record, so restarting a record
        // allocates no new delegate.
        repeat = () => Callbacks++;
        reschedule = () =>
        {
            Callbacks++;
            // Called in the middle of a walk, so the new call is first looked at in the next
            // frame.
            calls.Add(new Call(reschedule!, Now + 0.1f, 0.1f, 1));
        };
        again = () =>
        {
            Callbacks++;
            timers.Add(new Timer(Now + 0.1f, again!));
        };
        onFrame = v =>
        {
            lastValue = v;
            Callbacks++;
        };
        tick = _ => Callbacks++;
        restartCountdown = () =>
        {
            Callbacks++;
            AddCountdown();
        };
    }

    private float Now => (float)clock;

    public override void Frame()
    {
        clock += FrameLength;
        switch (kind)
        {
            case ServiceKind.SchedulerRepeating:
            case ServiceKind.SchedulerRescheduling:
                WalkCalls();
                break;
            case ServiceKind.Timers:
                WalkTimers();
                break;
            case ServiceKind.Tweens:
                WalkTweens();
                break;
            case ServiceKind.Countdowns:
                WalkCountdowns();
                break;
            default:
                throw new InvalidOperationException(kind.ToString());
        }
    }

    protected override void Fill(int records)
    {
        // Moves the clock off zero before any due time is computed. The lists are still empty, so
        // no callback runs.
        Frame();
        switch (kind)
        {
            case ServiceKind.SchedulerRepeating:
                for (var i = 0; i < records; i++)
                {
                    // The delay is also the repeat interval: record 500 of 1,000 gets 0.15 s, so
                    // it runs about every nine frames.
                    var delay = 0.1f + Spread(i, records);
                    // At 0.1 s or more per run, int.MaxValue repetitions last for years of
                    // simulated time, so the record stays for good.
                    calls.Add(new Call(repeat, Now + delay, delay, int.MaxValue));
                }

                break;
            case ServiceKind.SchedulerRescheduling:
                for (var i = 0; i < records; i++)
                {
                    var delay = Spread(i, records);
                    calls.Add(new Call(reschedule, Now + delay, delay, 1));
                }

                break;
            case ServiceKind.Timers:
                for (var i = 0; i < records; i++)
                {
                    timers.Add(new Timer(Now + Spread(i, records), again));
                }

                break;
            case ServiceKind.Tweens:
                for (var i = 0; i < records; i++)
                {
                    var time = TweenTime(i);
                    var smooth = i % 2 != 0;
                    // Declared first so the lambda can pass itself on. Each record has its own
                    // closure, which keeps its length and easing across restarts.
                    Action? restart = null;
                    restart = () =>
                    {
                        Callbacks++;
                        AddTween(time, smooth, restart!);
                    };
                    AddTween(time, smooth, restart);
                }

                break;
            case ServiceKind.Countdowns:
                // Steps frames between additions, so the countdowns do not all tick together:
                // 1,000 records go in 16 per frame.
                Staggered(records, AddCountdown);
                break;
            default:
                throw new InvalidOperationException(kind.ToString());
        }

        // Four simulated seconds, longer than the longest tween (1.49 s) and the two-second
        // countdown.
        Frames(240);
        _ = lastValue;
    }

    /// <summary>
    /// Reports the start value at once, so the frame in which a tween ends and restarts counts
    /// three callbacks: the last value, the completion and the new 0.
    /// </summary>
    private void AddTween(float time, bool smooth, Action restart)
    {
        tweens.Add(new Tween(time, smooth, onFrame, restart));
        onFrame(0f);
    }

    /// <summary>
    /// Ticks 2 at once, then 1 and 0 from the walk; with the completion, a full countdown makes
    /// four callbacks.
    /// </summary>
    private void AddCountdown()
    {
        countdowns.Add(new Countdown(2, Now, tick, restartCountdown));
        tick(2);
    }

    private void WalkCalls()
    {
        var items = calls.BeginWalk();
        // Read after BeginWalk, which adds the waiting records to the count.
        var count = calls.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            // A reference, not a copy, so the changes below reach the stored record.
            ref var call = ref items[i];
            if (call.ExecuteAt <= Now)
            {
                // Decided before the decrement: a one-shot call enters with 1, runs, and is left
                // with 0, which drops it below.
                var runs = call.Repetitions >= 1;
                call.Repetitions--;
                // Counted from this frame's time, not from the missed due time, so lateness
                // carries over into the next run.
                call.ExecuteAt = Now + call.Delay;
                if (runs)
                {
                    call.Func();
                }
            }

            if (call.Repetitions > 0)
            {
                if (kept != i)
                {
                    items[kept] = call;
                }

                kept++;
            }
        }

        calls.EndWalk(kept);
    }

    private void WalkTimers()
    {
        var items = timers.BeginWalk();
        var count = timers.Count;
        var kept = 0;
        var now = Now;
        for (var i = 0; i < count; i++)
        {
            ref var timer = ref items[i];
            if (now >= timer.ExecutionTime)
            {
                timer.OnComplete();
                // Skips the copy and the increment of kept, which drops the record. If the second
                // of three timers ends, the third moves into slot 1 and EndWalk(2) clears slot 2.
                continue;
            }

            if (kept != i)
            {
                items[kept] = timer;
            }

            kept++;
        }

        timers.EndWalk(kept);
    }

    private void WalkTweens()
    {
        var items = tweens.BeginWalk();
        var count = tweens.Count;
        var kept = 0;
        var frameTime = (float)FrameLength;
        for (var i = 0; i < count; i++)
        {
            ref var tween = ref items[i];
            if (tween.Delay > 0f)
            {
                tween.Delay -= frameTime;
            }
            else
            {
                // Dt is the finished fraction, from 0 to 1. A 0.5 s tween gains 1/30 per frame, so
                // it takes about 30 frames. The clamp lands it on exactly 1, which the equality
                // test below relies on.
                tween.Dt = Math.Clamp(tween.Dt + (frameTime / tween.Time), 0f, 1f);
                var u = tween.Dt;
                // Smoothstep easing: u = 0.25 gives 0.1875 - 0.03125 = 0.15625, while the linear
                // kind passes u through. Both end at 1.
                tween.OnFrame(tween.Smooth ? (3f * u * u) - (2f * u * u * u) : u);
                if (tween.Dt == 1f)
                {
                    tween.OnComplete();
                    continue;
                }
            }

            if (kept != i)
            {
                items[kept] = tween;
            }

            kept++;
        }

        tweens.EndWalk(kept);
    }

    private void WalkCountdowns()
    {
        var items = countdowns.BeginWalk();
        var count = countdowns.Count;
        var kept = 0;
        var now = Now;
        for (var i = 0; i < count; i++)
        {
            ref var countdown = ref items[i];
            // At most one tick per frame, with the next second measured from the frame that
            // ticked.
            if (now - countdown.LastTick >= 1f)
            {
                countdown.LastTick = now;
                countdown.Remaining--;
                countdown.OnTick(countdown.Remaining);
                if (countdown.Remaining <= 0)
                {
                    // Runs after the tick for 0 and queues the replacement, which starts its own
                    // two seconds from this frame's time.
                    countdown.OnComplete();
                    continue;
                }
            }

            if (kept != i)
            {
                items[kept] = countdown;
            }

            kept++;
        }

        countdowns.EndWalk(kept);
    }

    private struct Call(Action func, float executeAt, float delay, int repetitions)
    {
        public readonly Action Func = func;
        public readonly float Delay = delay;
        public float ExecuteAt = executeAt;
        public int Repetitions = repetitions;
    }

    private readonly struct Timer(float executionTime, Action onComplete)
    {
        public readonly float ExecutionTime = executionTime;
        public readonly Action OnComplete = onComplete;
    }

    private struct Tween(float time, bool smooth, Action<float> onFrame, Action onComplete)
    {
        public readonly float Time = time;
        public readonly bool Smooth = smooth;
        public readonly Action<float> OnFrame = onFrame;
        public readonly Action OnComplete = onComplete;
        public float Delay;
        public float Dt;
    }

    private struct Countdown(int seconds, float lastTick, Action<int> onTick, Action onComplete)
    {
        public readonly Action<int> OnTick = onTick;
        public readonly Action OnComplete = onComplete;
        public int Remaining = seconds;
        public float LastTick = lastTick;
    }
}
