namespace Engine.Tests;

/// <summary>A headless engine on fresh folders, stepped by hand; deletes its folders when disposed.</summary>
public sealed class TestEngine : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly bool deleteRoot;

    public TestEngine(string? root = null, int seed = 1)
    {
        deleteRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(Root), Seed = seed });
    }

    public GameEngine Engine { get; }

    public string Root { get; }

    public ManualClockSource Clock => (ManualClockSource)Engine.Clock.Source;

    public LogCapture Log => Engine.LogCapture!;

    public void Step(double seconds = Frame) => Engine.Step(seconds);

    public void Steps(int count, double seconds = Frame) => Engine.StepFrames(count, seconds);

    public void Dispose()
    {
        Engine.Dispose();
        if (deleteRoot)
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
                // A folder still held open is left for the OS's temp cleanup.
            }
        }
    }
}
