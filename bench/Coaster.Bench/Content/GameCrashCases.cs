using BenchmarkDotNet.Attributes;
using Engine;

namespace Coaster.Bench.Content;

/// <summary>
/// The crash scene's three cases: its Jitter world stepped alone (the baseline), the fixed-step stage through the
/// game, and a whole frame (updates and the draw lists too, at one frame per fixed step).
/// </summary>
public abstract class GameCrashCases
{
    protected EngineHarness Host { get; set; } = null!;

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => GameCrashScene.BareJitterStep(Host);

    [Benchmark]
    public void GameFixedStep() => GameCrashScene.FixedStep(Host);

    [Benchmark]
    public void GameFrame() => Host.Step();
}
