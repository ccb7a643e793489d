/*
 * Turns the program's arguments into a HostOptions, or into one exception that carries the parse
 * errors. The constructor builds a single command whose options are fields, so the same objects
 * define the syntax, key the lookups in Read and feed the text of Help. During a parse, the custom
 * parsers check single values and the validators check what one value cannot show; both report by
 * adding errors to the result instead of throwing. Only Read throws, once the parse is complete.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Engine;

/// <summary>The program's options as a System.CommandLine command: parsing, errors and help in the .NET forms.</summary>
internal sealed class HostCommandLine
{
    private readonly Command root;
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window (nothing is drawn) and exit after the frames." };
    private readonly Option<int?> frames = new("--frames") { HelpName = "N", Description = "Run N frames, then exit (headless: " + HostOptions.DefaultHeadlessFrames + " unless given; window: until closed, " + HostOptions.DefaultScreenshotFrames + " with --screenshot)." };
    private readonly Option<string?> scene = new("--scene") { HelpName = "NAME", Description = "Start in this scene." };
    private readonly Option<string?> screenshot = new("--screenshot") { HelpName = "FILE.png", Description = "Write the window's last frame as a PNG and exit (window only; fixed frames of 1/60 s)." };
    private readonly Option<string?> data = new("--data") { HelpName = "DIR", Description = "Keep the app's data, cache and assets folders (and the log) under DIR." };
    private readonly Option<(int Width, int Height)?> size = new("--size") { HelpName = "WIDTHxHEIGHT", Description = "The window's size in pixels (default " + HostOptions.DefaultWidth + "x" + HostOptions.DefaultHeight + ")." };
    private readonly Option<bool> hidden = new("--hidden") { Description = "Open the window hidden (screenshots without a visible window)." };
    private readonly Option<bool> offline = new("--offline") { Description = "Run as on a dead network: every outside service fails." };
    private readonly Option<int?> seed = new("--seed") { HelpName = "N", Description = "The random seed (fixed-frame runs use " + HostOptions.DefaultFixedSeed + " unless given; a window's comes from the clock)." };

    /// <param name="appName">The program's name in the usage line.</param>
    /// <param name="scenes">The scene names <c>--scene</c> accepts; none means any name (the host checks it).</param>
    public HostCommandLine(string? appName, IReadOnlyList<string>? scenes)
    {
        // Custom parsers replace the library's own number conversion, so the messages can name the
        // option and its limits. A seed may be negative, hence the lowest int as its minimum.
        frames.CustomParser = r => Whole(r, "--frames", minimum: 1);
        seed.CustomParser = r => Whole(r, "--seed", minimum: int.MinValue);
        size.CustomParser = ParseSize;
        if (scenes is { Count: > 0 })
        {
            scene.AcceptOnlyFromAmong([.. scenes]);
            scene.Description += " One of: " + string.Join(", ", scenes) + ".";
        }

        // A plain command rather than a root one: the usage line names the app, and there is no --version to document.
        root = new Command(appName ?? "program", "Runs the game in a window, or headless for tests and tools.") { headless, frames, scene, screenshot, data, size, hidden, offline, seed, new HelpOption() };
        root.Validators.Add(CheckCombinations);
        // These are the options that take a value; the flags stay out, as they stand alone. A new
        // option with a value belongs here too, since Whole and ParseSize call Single() on its
        // tokens and rely on this arity.
        foreach (var option in new Option[] { frames, scene, screenshot, data, size, seed })
        {
            option.Arity = ArgumentArity.ExactlyOne;
            option.Validators.Add(RefuseOptionAsValue);
        }
    }

    /// <summary>The options of a command line; an <see cref="ArgumentException"/> with every error when it is bad.</summary>
    public HostOptions Read(IReadOnlyList<string> args)
    {
        var result = root.Parse(args);
        // This check comes before the values are read: a parser that fails also returns null,
        // which below means "not given" and would pass for a default.
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        }

        var (width, height) = result.GetValue(size) ?? (HostOptions.DefaultWidth, HostOptions.DefaultHeight);
        // Frames, Scene and Seed stay null when absent, which leaves the default to the host:
        // HeadlessHost, for one, picks its own frame count and scene.
        return new HostOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Scene = result.GetValue(scene),
            Screenshot = result.GetValue(screenshot),
            DataDirectory = result.GetValue(data),
            Width = width,
            Height = height,
            Hidden = result.GetValue(hidden),
            Offline = result.GetValue(offline),
            Seed = result.GetValue(seed),
            Help = result.Action is HelpAction,
        };
    }

    public string Help()
    {
        // Help is written to a string instead of the console, then trimmed so that exactly one
        // blank line parts it from the exit codes.
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        var help = root.Parse(["--help"]);
        help.Invoke(new InvocationConfiguration { Output = output });
        return output.ToString().TrimEnd() + Environment.NewLine + Environment.NewLine + HostExitCode.Summary;
    }

    private static int? Whole(ArgumentResult result, string option, int minimum)
    {
        var text = result.Tokens.Single().Value;
        // Signs are allowed but spaces and separators are not, and a number too big for an int
        // fails like any other bad text. With a minimum of 1, "0" parses and is then refused by
        // the range test.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < minimum)
        {
            result.AddError(minimum == 1
                ? $"{option} needs a whole number of at least 1, not \"{text}\"."
                : $"{option} needs a whole number, not \"{text}\".");
            return null;
        }

        return n;
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Single().Value;
        var parts = text.Split('x', 'X');
        // "1280x720" gives two parts and passes; "1280x" fails on its empty second part,
        // "1280x720x2" on the count, "-1280x720" on the sign and "8x720" on the range.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 16 and <= 16384 && height is >= 16 and <= 16384)
        {
            return (width, height);
        }

        result.AddError($"--size needs WIDTHxHEIGHT in pixels (16 to 16384 each), not \"{text}\".");
        return null;
    }

    // "--scene --headless" means a forgotten value, not a scene named "--headless".
    private void RefuseOptionAsValue(OptionResult result)
    {
        foreach (var token in result.Tokens)
        {
            // Only an exact option name or alias is refused, so "--seed -5" still reads as a
            // negative seed.
            if (root.Options.Any(o => o.Name == token.Value || o.Aliases.Contains(token.Value)))
            {
                result.AddError($"{result.Option.Name} needs a value before \"{token.Value}\".");
            }
        }
    }

    private void CheckCombinations(CommandResult result)
    {
        // Asks whether the option was given at all, whatever its value. Both checks run, so
        // "--headless --screenshot a.jpg" reports two errors at once.
        if (result.GetValue(headless) && result.GetResult(screenshot) is not null)
        {
            result.AddError("--screenshot needs the window: a headless run draws nothing. Leave out --headless (add --hidden to keep the window out of sight).");
        }

        if (result.GetValue(screenshot) is { } file && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"--screenshot writes a PNG: name the file with .png at the end, not \"{file}\".");
        }
    }
}
