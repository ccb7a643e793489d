using BenchmarkDotNet.Attributes;

namespace Coaster.Bench.Content;

/// <summary>
/// The steady state after the crash: the pile settled and the blood trails laid (1500 frames on), where a step
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameCrashSettledBenchmark : GameCrashCases
{
    [GlobalSetup]
    public void Setup() => Build(1500);

    [GlobalCleanup]
    public void Cleanup() => Release();
}
