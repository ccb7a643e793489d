using Engine;

namespace Platform.Tests;

/// <summary>A headless engine over a fresh temporary folder, removed on dispose.</summary>
internal sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Root = Path.Combine(Path.GetTempPath(), "platform-tests", Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(Root), Seed = 1 });
    }

    public string Root { get; }

    public GameEngine Engine { get; }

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
