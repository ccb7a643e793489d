using BenchmarkDotNet.Attributes;
using Coaster.Content;
using Engine;

namespace Coaster.Bench.Content;

/// <summary>
/// One 0.02 s fixed step of the game scene after its crash (carts thrown, ragdolls on the ground, gore and blood out),
/// through the whole game, against the same scene's Jitter world stepped alone over the same bodies and joints.
/// Every passenger level is bought, so all ten carts and forty passengers crash.
/// </summary>
[MemoryDiagnoser]
public class GameCrashBenchmark
{
    private EngineHarness host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHarness(GameScene.FixedStep, seed: 1, captureLog: false);
        SceneList.Register(host.Engine);
        host.Engine.Scenes.Load(GameScene.Name);
        host.Step();
        var coaster = Rollercoaster.instance!;
        while (coaster.AddPassenger())
        {
        }

        GameEvents.EnterGameplay();
        for (var i = 0; i < 3000 && !coaster.isCrashed; i++)
        {
            host.Step();
        }

        // Past the launches and ejections, into the tumbling pile.
        for (var i = 0; i < 150; i++)
        {
            host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitterStep()
    {
        var physics = host.Engine.Module<PhysicsWorld>();
        var steps = (int)MathF.Ceiling((GameScene.FixedStep / physics.MaxStepSeconds) - 1e-4f);
        for (var i = 0; i < steps; i++)
        {
            physics.JitterWorld.Step(GameScene.FixedStep / steps, false);
        }
    }

    [Benchmark]
    public void GameStep() => host.Step();
}
