using BenchmarkDotNet.Attributes;

namespace Coaster.Bench.Content;

/// <summary>
/// The tumbling crash: the first 200 fixed steps (4 s) from 150 frames after all ten carts and forty passengers
/// crash, rebuilt for every iteration so that each one measures the same steps.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(200, 1)]
[WarmupCount(2)]
[IterationCount(12)]
public class GameCrashBenchmark : GameCrashCases
{
    [IterationSetup]
    public void Setup() => Build(150);

    [IterationCleanup]
    public void Cleanup() => Release();
}
