using BenchmarkDotNet.Attributes;

namespace Coaster.Bench.Toolkit;

/// <summary>
/// One frame of the game-time timer services with 10,000 live records: one-shot timers that make a new timer from
/// their callback, and whole-second countdowns. Steady frames should allocate nothing: records come from the pools.
/// </summary>
[MemoryDiagnoser]
public class TimerFrameBench
{
    public const int LiveTimers = 10_000;

    private BenchEngine host = null!;
    private Action again = null!;
    private Action<SimpleCountdownTimer.Timer> tick = null!;
    private Action restartCountdown = null!;

    public enum Kind
    {
        Timers,
        Countdowns,
    }

    [Params(Kind.Timers, Kind.Countdowns)]
    public Kind TimerKind { get; set; }

    public int Ticks { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new BenchEngine();
        again = () =>
        {
            Ticks++;
            SimpleTimer.Create(0.1f, again);
        };
        tick = _ => Ticks++;
        restartCountdown = () => SimpleCountdownTimer.Create(2, tick, restartCountdown);

        host.Step();
        for (var i = 0; i < LiveTimers; i++)
        {
            if (TimerKind == Kind.Timers)
            {
                // Spread over six frames, so about a sixth fall due in each frame.
                SimpleTimer.Create(0.1f * i / LiveTimers, again);
            }
            else
            {
                SimpleCountdownTimer.Create(2, tick, restartCountdown);
                if (i % 167 == 0)
                {
                    // Staggers the countdowns over about a second of frames.
                    host.Step();
                }
            }
        }

        for (var i = 0; i < 240; i++)
        {
            host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
