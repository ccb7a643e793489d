using System.Globalization;

namespace Engine;

/// <summary>Runs the game with no window on the manual clock: fixed 1/60 s frames, nothing drawn.</summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Steps the frames and ends with a summary line; the run's <see cref="HostExitCode"/>.</summary>
    public static int Run(HostOptions options, HostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        // Made first and let go last, so a signal during the quit path waits for it too.
        using var signals = new HostSignals();
        using var engine = new GameEngine(setup.EngineOptions(options, headless: true, clock: null));
        signals.QuitOn(engine);
        var exceptions = new ExceptionCounter();
        engine.Log.AddSink(exceptions);
        if (!Start(engine, options, setup))
        {
            return HostExitCode.BadCommandLine;
        }

        var frames = options.Frames ?? HostOptions.DefaultHeadlessFrames;
        engine.StepFrames(frames, FrameSeconds);
        var code = exceptions.Count == 0 ? HostExitCode.Done : HostExitCode.Exception;
        WriteSummary(engine, "headless", exceptions.Count, code);
        return code;
    }

    /// <summary>The line a run ends with, so a user sees that it ran and how it ended.</summary>
    internal static void WriteSummary(GameEngine engine, string how, int exceptions, int exitCode) =>
        engine.Log.Write(LogLevel.Info, string.Format(
            CultureInfo.InvariantCulture,
            "Ran {0} frames of \"{1}\" {2}: {3:F2} s of game time, {4} exception{5}; exit code {6}.",
            engine.Clock.FrameCount,
            engine.Scenes.ActiveScene.Name,
            how,
            engine.Clock.GameTime,
            exceptions,
            exceptions == 1 ? "" : "s",
            exitCode));

    /// <summary>Registers the scenes and loads the first; false (with a message) when the scene is unknown.</summary>
    internal static bool Start(GameEngine engine, HostOptions options, HostSetup setup)
    {
        setup.RegisterScenes(engine);
        var scene = options.Scene ?? setup.DefaultScene;
        if (!engine.Scenes.Has(scene))
        {
            HostConsole.Error($"No scene named \"{scene}\". Scenes: {string.Join(", ", engine.Scenes.SceneNames)}.");
            return false;
        }

        engine.Scenes.Load(scene);
        return true;
    }
}
