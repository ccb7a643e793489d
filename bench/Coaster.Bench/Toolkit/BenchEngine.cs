using Engine;

namespace Coaster.Bench.Toolkit;

/// <summary>A headless engine on a fresh temporary folder, for benchmarks that step single frames.</summary>
internal sealed class BenchEngine : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly string root = Path.Combine(Path.GetTempPath(), "coaster-bench-" + Guid.NewGuid().ToString("N"));

    public BenchEngine()
    {
        Engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(root), Seed = 1, CaptureLog = false });
    }

    public GameEngine Engine { get; }

    public void Step() => Engine.Step(Frame);

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }
}
