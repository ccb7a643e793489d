namespace Engine;

/// <summary>How an engine instance is set up: its folders, clock, random seed and log sinks.</summary>
public sealed class EngineOptions
{
    /// <summary>The app's folders; by default the desktop user's folders for <see cref="AppName"/>.</summary>
    public AppFolders? Folders { get; init; }

    /// <summary>The app's name; the program sets its own (the engine knows no game).</summary>
    public string AppName { get; init; } = "Game";

    /// <summary>The package id; the program sets its own.</summary>
    public string AppIdentifier { get; init; } = "com.example.game";

    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>The wall clock for a window; by default a manual clock that advances by each stepped frame.</summary>
    public ClockSource? Clock { get; init; }

    /// <summary>The seed of the engine's random source; by default taken from the clock.</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; } = true;

    public bool LogToConsole { get; init; }

    /// <summary>Also write the log to "log.txt" in the persistent data folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Keep every log entry in <see cref="GameEngine.LogCapture"/>.</summary>
    public bool CaptureLog { get; init; } = true;

    /// <summary>A development host (tests, tools) rather than a shipped build: code that filters its log for players keeps every line.</summary>
    public bool IsEditor { get; init; }

    /// <summary>A dead network: the stand-ins of outside services fail every call.</summary>
    public bool Offline { get; init; }
}
