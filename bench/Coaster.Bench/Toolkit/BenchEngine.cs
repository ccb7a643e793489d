using Engine;

namespace Coaster.Bench.Toolkit;

/// <summary>The benchmarks' harness: frames of 1/60 s on a fresh temporary folder, with no log kept.</summary>
internal sealed class BenchEngine() : EngineHarness(Frame, captureLog: false)
{
    public const double Frame = 1.0 / 60.0;
}
