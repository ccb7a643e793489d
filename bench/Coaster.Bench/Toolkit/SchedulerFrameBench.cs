using BenchmarkDotNet.Attributes;

namespace Coaster.Bench.Toolkit;

/// <summary>
/// One frame of the delayed-call scheduler with 10,000 live calls: either repeating calls, or one-shot calls that
/// schedule themselves again from their callback (the pending list and the record pool at work). Steady frames
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SchedulerFrameBench
{
    public const int LiveCalls = 10_000;

    private BenchEngine host = null!;
    private Action repeat = null!;
    private Action reschedule = null!;

    public enum Kind
    {
        Repeating,
        Rescheduling,
    }

    [Params(Kind.Repeating, Kind.Rescheduling)]
    public Kind CallKind { get; set; }

    public int Runs { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new BenchEngine();
        repeat = () => Runs++;
        reschedule = () =>
        {
            Runs++;
            CInvoker.InvokeDelayed(reschedule, 0.1f);
        };

        // Game time must have begun, or the first delays would count from start-up.
        host.Step();
        for (var i = 0; i < LiveCalls; i++)
        {
            // Spread over six frames, so about a sixth fall due in each frame.
            var delay = 0.1f * i / LiveCalls;
            if (CallKind == Kind.Repeating)
            {
                CInvoker.InvokeDelayedRepeating(repeat, 0.1f + delay, int.MaxValue);
            }
            else
            {
                CInvoker.InvokeDelayed(reschedule, delay);
            }
        }

        // Let the lists and the pool reach their steady sizes.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
