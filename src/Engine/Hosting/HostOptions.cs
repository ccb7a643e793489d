using System.Globalization;

namespace Engine;

/// <summary>
/// The command line of the game's program: <c>--headless</c>, <c>--frames N</c>, <c>--scene NAME</c>,
/// <c>--screenshot FILE</c>, <c>--data DIR</c>, <c>--size WxH</c>, <c>--hidden</c>.
/// </summary>
public sealed class HostOptions
{
    /// <summary>Frames a headless run steps when none are given.</summary>
    public const int DefaultHeadlessFrames = 60;

    /// <summary>Frames a window runs before its screenshot when no count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public const string Usage =
        "Usage: Coaster [--headless] [--frames N] [--scene NAME] [--screenshot FILE.png] [--data DIR] [--size WIDTHxHEIGHT] [--hidden]\n" +
        "  --headless         run without a window (nothing is drawn) and exit after the frames\n" +
        "  --frames N         run N frames, then exit (headless default " + "60)\n" +
        "  --scene NAME       start in this scene\n" +
        "  --screenshot FILE  write the window's last frame as a PNG (window only; 60 frames unless --frames)\n" +
        "  --data DIR         keep the app's data, cache and assets folders under DIR\n" +
        "  --size WxH         the window's size in pixels (default 540x960)\n" +
        "  --hidden           open the window hidden (screenshots without a visible window)";

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Scene { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDirectory { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Hidden { get; init; }

    public bool Help { get; init; }

    /// <summary>Reads the command line; an unknown or incomplete option is an <see cref="ArgumentException"/> with a message for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool headless = false, hidden = false, help = false;
        int? frames = null;
        string? scene = null, screenshot = null, data = null;
        int width = 540, height = 960;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--hidden":
                    hidden = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                case "--frames":
                    var text = Value(args, ref i, arg);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not \"{text}\".");
                    }

                    frames = n;
                    break;
                case "--scene":
                    scene = Value(args, ref i, arg);
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i, arg);
                    break;
                case "--data":
                    data = Value(args, ref i, arg);
                    break;
                case "--size":
                    var size = Value(args, ref i, arg);
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                        || width < 16 || height < 16 || width > 16384 || height > 16384)
                    {
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels (16 to 16384 each), not \"{size}\".");
                    }

                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{arg}\".");
            }
        }

        if (headless && screenshot is not null)
        {
            throw new ArgumentException("--screenshot needs the window: a headless run draws nothing. Leave out --headless (add --hidden to keep the window out of sight).");
        }

        return new HostOptions
        {
            Headless = headless,
            Frames = frames,
            Scene = scene,
            Screenshot = screenshot,
            DataDirectory = data,
            Width = width,
            Height = height,
            Hidden = hidden,
            Help = help,
        };
    }

    /// <summary>The app's folders: under <see cref="DataDirectory"/> when given, else the user's.</summary>
    public AppFolders Folders(string appName) =>
        DataDirectory is null ? AppFolders.ForUser(appName) : AppFolders.UnderRoot(DataDirectory);

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{option} needs a value.");
        }

        return args[++i];
    }
}
