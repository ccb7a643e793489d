namespace Engine.Tests.Libraries;

/// <summary>A headless engine over a fresh temporary folder, removed on dispose.</summary>
internal sealed class TestEngine : IDisposable
{
    public TestEngine(bool headless = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(Root), Seed = 1, Headless = headless });
    }

    public string Root { get; }

    public GameEngine Engine { get; }

    public IEnumerable<LogEntry> Log => Engine.LogCapture!.Entries;

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
