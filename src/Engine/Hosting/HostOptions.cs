namespace Engine;

/// <summary>
/// The command line of the game's program: <c>--headless</c>, <c>--frames N</c>, <c>--scene NAME</c>,
/// <c>--screenshot FILE.png</c>, <c>--data DIR</c>, <c>--size WxH</c>, <c>--hidden</c>, <c>--seed N</c>, <c>--help</c>.
/// </summary>
public sealed class HostOptions
{
    /// <summary>Frames a headless run steps when none are given.</summary>
    public const int DefaultHeadlessFrames = 60;

    /// <summary>Frames a window runs before its screenshot when no count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The random seed of runs on fixed frames when none is given, so the same command gives the same run.</summary>
    public const int DefaultFixedSeed = 1;

    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Scene { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDirectory { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Hidden { get; init; }

    /// <summary>A dead network: every outside service fails.</summary>
    public bool Offline { get; init; }

    /// <summary>The random seed asked for; none means <see cref="DefaultFixedSeed"/> on fixed frames and the clock's otherwise.</summary>
    public int? Seed { get; init; }

    public bool Help { get; init; }

    /// <summary>Whether the run steps fixed frames of 1/60 s rather than following the real clock.</summary>
    public bool FixedFrames => Headless || Screenshot is not null;

    /// <summary>The seed the engine gets: the one asked for, else a fixed one on fixed frames, else none (from the clock).</summary>
    public int? EngineSeed => Seed ?? (FixedFrames ? DefaultFixedSeed : null);

    /// <summary>
    /// Reads the command line; a bad one is an <see cref="ArgumentException"/> whose message tells the user what is
    /// wrong. With <paramref name="scenes"/>, a scene name must be one of them.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, IReadOnlyList<string>? scenes = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        return new HostCommandLine(null, scenes).Read(args);
    }

    /// <summary>The help text: usage, every option (with the scene names when given) and the exit codes.</summary>
    public static string HelpText(string appName, IReadOnlyList<string>? scenes = null) =>
        new HostCommandLine(appName, scenes).Help();

    /// <summary>The app's folders: under <see cref="DataDirectory"/> when given, else the user's.</summary>
    public AppFolders Folders(string appName) =>
        DataDirectory is null ? AppFolders.ForUser(appName) : AppFolders.UnderRoot(DataDirectory);
}
