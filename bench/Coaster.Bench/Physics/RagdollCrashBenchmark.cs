using BenchmarkDotNet.Attributes;

namespace Coaster.Bench.Physics;

/// <summary>
/// 40 passenger ragdolls and 10 crates thrown onto the ground, stepped by the engine and by bare Jitter2 from the
/// same start. Times are per 0.02 s frame (two Jitter steps). The crash runs are the first 1.5 s after the throw,
/// made afresh for each iteration; the steady runs step a scene 5 s after the throw, where contacts no longer
/// come and go, and must allocate nothing; the last of them steps the engine scene's Jitter world alone.
/// </summary>
[MemoryDiagnoser]
public class RagdollCrashBenchmark
{
    private const int CrashFrames = 75;

    private EngineCrashScene? engineScene;
    private BareCrashScene? bareScene;

    [IterationSetup(Targets = [nameof(CrashBareJitter), nameof(CrashEngine)])]
    public void NewCrash()
    {
        Cleanup();
        engineScene = new EngineCrashScene();
        bareScene = new BareCrashScene();
    }

    [GlobalSetup(Targets = [nameof(SteadyBareJitter), nameof(SteadyEngine), nameof(SteadyEngineWorldAlone)])]
    public void SettledCrash()
    {
        engineScene = new EngineCrashScene();
        bareScene = new BareCrashScene();
        engineScene.Step(250);
        bareScene.Step(250);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engineScene?.Dispose();
        bareScene?.Dispose();
        engineScene = null;
        bareScene = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = CrashFrames)]
    [InvocationCount(1)]
    public void CrashBareJitter() => bareScene!.Step(CrashFrames);

    [Benchmark(OperationsPerInvoke = CrashFrames)]
    [InvocationCount(1)]
    public void CrashEngine() => engineScene!.Step(CrashFrames);

    [Benchmark]
    public void SteadyBareJitter() => bareScene!.Step(1);

    [Benchmark]
    public void SteadyEngine() => engineScene!.Step(1);

    /// <summary>The engine scene's own Jitter world stepped without the engine: its overhead in the same state.</summary>
    [Benchmark]
    public void SteadyEngineWorldAlone()
    {
        var world = engineScene!.Engine.Module<global::Engine.PhysicsWorld>().JitterWorld;
        world.Step(CrashLayout.FrameSeconds / 2, false);
        world.Step(CrashLayout.FrameSeconds / 2, false);
    }
}
