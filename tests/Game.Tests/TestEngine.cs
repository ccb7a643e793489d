using Engine;

namespace Game.Tests;

/// <summary>A headless engine on a fresh folder, stepped by hand with fixed frames; deletes its folder when disposed.</summary>
internal sealed class TestEngine : IDisposable
{
    public const double Frame = 0.25;

    private readonly string root;

    public TestEngine()
    {
        root = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(root), Seed = 1 });
    }

    public GameEngine Engine { get; }

    public ManualClockSource Clock => (ManualClockSource)Engine.Clock.Source;

    public LogCapture Log => Engine.LogCapture!;

    public IEnumerable<string> Errors => Log.Errors.Select(e => e.Message);

    /// <summary>One frame of <see cref="Frame"/> seconds, unless told otherwise.</summary>
    public void Step(double seconds = Frame) => Engine.Step(seconds);

    public void StepFrames(int count, double seconds = Frame) => Engine.StepFrames(count, seconds);

    /// <summary>Steps frames until game time has reached <paramref name="gameTime"/>.</summary>
    public void StepUntilGameTime(double gameTime, double seconds = Frame)
    {
        while (Engine.Clock.GameTime + 1e-9 < gameTime)
        {
            Engine.Step(seconds);
        }
    }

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
        catch (UnauthorizedAccessException)
        {
        }
    }
}
