using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Coaster.Bench.Toolkit.PerFrame;

/// <summary>
/// One frame of each per-frame service (scheduler, timers, tweens, countdowns) against its bare baseline, the same
/// work on struct records in a plain array, at 1,000 to 100,000 live records. The ratio is the service's cost over
/// bare; a short job, so a full run stays within minutes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PerFrameServiceBenchmark
{
    private FrameLoad load = null!;

    [Params(ServiceKind.SchedulerRepeating, ServiceKind.SchedulerRescheduling, ServiceKind.Timers, ServiceKind.Tweens, ServiceKind.Countdowns)]
    public ServiceKind Service { get; set; }

    [Params(1_000, 10_000, 100_000)]
    public int Records { get; set; }

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare() => load = FrameLoad.Create(Service, Records, bare: true);

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine() => load = FrameLoad.Create(Service, Records, bare: false);

    [GlobalCleanup]
    public void Cleanup() => load.Dispose();

    [Benchmark(Baseline = true)]
    public void Bare() => load.Frame();

    /// <summary>The service in a headless engine frame.</summary>
    [Benchmark]
    public void Engine() => load.Frame();
}
