using BenchmarkDotNet.Attributes;
using Coaster.Bench.Physics;
using Engine;

namespace Coaster.Bench.Content;

/// <summary>
/// The crash scene's cases, one fixed step each, on one thread and with Jitter's worker threads: a copy of its
/// Jitter world in bare Jitter2 types stepped alone (the baseline), the fixed-step stage through the game, and a
/// whole frame (updates and the draw lists too, at one frame per fixed step).
/// </summary>
public abstract class GameCrashCases
{
    [Params(false, true)]
    public bool Workers { get; set; }

    protected EngineHarness Host { get; set; } = null!;

    private BareWorldCopy Copy { get; set; } = null!;

    private float MaxStepSeconds { get; set; }

    [Benchmark(Baseline = true)]
    public void BareJitterCopy() => GameCrashScene.StepLikeTheEngine(Copy.World, MaxStepSeconds, Workers);

    [Benchmark]
    public void GameFixedStep() => GameCrashScene.FixedStep(Host);

    [Benchmark]
    public void GameFrame() => Host.Step();

    /// <summary>The scene <paramref name="framesAfter"/> frames after the crash, and its copy.</summary>
    protected void Build(int framesAfter)
    {
        Host = GameCrashScene.AfterCrash(framesAfter);
        var physics = Host.Engine.Module<PhysicsWorld>();
        physics.MultiThreaded = Workers;
        MaxStepSeconds = physics.MaxStepSeconds;
        Copy = new BareWorldCopy(physics);
    }

    protected void Release()
    {
        Copy.Dispose();
        Host.Dispose();
    }
}
