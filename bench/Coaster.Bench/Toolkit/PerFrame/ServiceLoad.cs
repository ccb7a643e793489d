/*
 * Keeps a chosen number of service records alive in a headless engine, so that stepping one frame
 * measures the service that holds them. The constructor builds the callbacks once. Fill then steps
 * a first frame, registers the records for the chosen kind and runs warm-up frames. Except for the
 * repeating calls, which are registered once, a callback starts its own successor, which keeps the
 * load going from frame to frame.
 */
using Engine;

namespace Coaster.Bench.Toolkit.PerFrame;

/// <summary>The workload on the real service, in a headless engine stepped with fixed frames.</summary>
public sealed class ServiceLoad : FrameLoad
{
    private readonly ServiceKind kind;
    private readonly EngineHarness host = new(FrameLength);
    private readonly Action repeat;
    private readonly Action reschedule;
    private readonly Action again;
    private readonly Action<float> onFrame;
    private readonly Action<SimpleCountdownTimer.Timer> tick;
    private readonly Action restartCountdown;
    private float lastValue;

    public ServiceLoad(ServiceKind kind)
    {
        this.kind = kind;
        repeat = () => Callbacks++;
        // The lambda reads the field when it runs, not when it is built, so it can pass itself on
        // without a new delegate per call.
        reschedule = () =>
        {
            Callbacks++;
            CInvoker.InvokeDelayed(reschedule, 0.1f);
        };
        again = () =>
        {
            Callbacks++;
            SimpleTimer.Create(0.1f, again);
        };
        onFrame = v =>
        {
            lastValue = v;
            Callbacks++;
        };
        // Ticks and restarts both add to Callbacks, so a countdown counts more than once in its
        // life.
        tick = _ => Callbacks++;
        restartCountdown = () =>
        {
            Callbacks++;
            SimpleCountdownTimer.Create(2, tick, restartCountdown);
        };
    }

    public override void Frame() => host.Step();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    protected override void Fill(int records)
    {
        // Game time must have begun, or the scheduler's first delays would count from start-up.
        Frame();
        switch (kind)
        {
            case ServiceKind.SchedulerRepeating:
                for (var i = 0; i < records; i++)
                {
                    CInvoker.InvokeDelayedRepeating(repeat, 0.1f + Spread(i, records), int.MaxValue);
                }

                break;
            case ServiceKind.SchedulerRescheduling:
                for (var i = 0; i < records; i++)
                {
                    CInvoker.InvokeDelayed(reschedule, Spread(i, records));
                }

                break;
            case ServiceKind.Timers:
                for (var i = 0; i < records; i++)
                {
                    SimpleTimer.Create(Spread(i, records), again);
                }

                break;
            case ServiceKind.Tweens:
                for (var i = 0; i < records; i++)
                {
                    var time = TweenTime(i);
                    var timeStep = i % 2 == 0 ? SimpleAnimation.TimeStep.LINEAR : SimpleAnimation.TimeStep.SMOOTH;
                    // Declared before it is assigned because the lambda passes itself on. Being
                    // local to the loop body, each tween captures its own time and timeStep and
                    // restarts with the same values.
                    Action? restart = null;
                    restart = () =>
                    {
                        Callbacks++;
                        SimpleAnimation.Animate(time, 0f, timeStep, onFrame, restart);
                    };
                    SimpleAnimation.Animate(time, 0f, timeStep, onFrame, restart);
                }

                break;
            case ServiceKind.Countdowns:
                Staggered(records, () => SimpleCountdownTimer.Create(2, tick, restartCountdown));
                break;
            default:
                throw new InvalidOperationException(kind.ToString());
        }

        // Callbacks that fire during these warm-up frames are counted too.
        Frames(240);
        _ = lastValue;
    }
}
