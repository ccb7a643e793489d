namespace Engine;

/// <summary>What the program gives a host: who the app is, its scenes and the scene to start in.</summary>
public sealed class HostSetup
{
    /// <summary>The scenes by name, in the order the help lists them.</summary>
    public required IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; init; }

    public required string DefaultScene { get; init; }

    /// <summary>Names the user's data and cache folders.</summary>
    public required string AppName { get; init; }

    /// <summary>The package id (<see cref="Application.Identifier"/>).</summary>
    public required string AppIdentifier { get; init; }

    /// <summary>The window's title; the app's name when not given.</summary>
    public string? Title { get; init; }

    public IReadOnlyList<string> SceneNames => [.. Scenes.Select(s => s.Name)];

    /// <summary>Called with the engine once its scenes are registered, before the first loads: the program's own start-up hooks.</summary>
    public Action<GameEngine>? Prepare { get; init; }

    /// <summary>Registers every scene with the engine.</summary>
    public void RegisterScenes(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (name, build) in Scenes)
        {
            engine.Scenes.Register(name, build);
        }

        Prepare?.Invoke(engine);
    }

    /// <summary>The engine's options for a run of these options: folders, identity, seed; the host adds the rest.</summary>
    internal EngineOptions EngineOptions(HostOptions options, bool headless, ClockSource? clock) => new()
    {
        Folders = options.Folders(AppName),
        AppName = AppName,
        AppIdentifier = AppIdentifier,
        Clock = clock,
        Seed = options.EngineSeed,
        Headless = headless,
        LogToConsole = true,
        LogToFile = !headless,
        CaptureLog = false,
        Offline = options.Offline,
    };
}
