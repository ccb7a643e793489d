using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Coaster.Content;

namespace Coaster.Bench.Content;

/// <summary>
/// Builds the game's world headless: the scene's code, every wake and the first frame, in which the track is built
/// twice and the scenery copied. The track development scene, a smaller world, is the baseline.
/// </summary>
[MemoryDiagnoser]
public class GameWorldBenchmark
{
    private BenchEngine engine = null!;

    [IterationSetup]
    public void Setup()
    {
        engine = new BenchEngine();
        SceneList.Register(engine.Engine);
    }

    [IterationCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public void TrackScene() => Build(Coaster.Content.TrackScene.Name);

    [Benchmark]
    public void GameScene() => Build(Coaster.Content.GameScene.Name);

    private void Build(string scene)
    {
        engine.Engine.Scenes.Load(scene);
        engine.Step();
    }
}
