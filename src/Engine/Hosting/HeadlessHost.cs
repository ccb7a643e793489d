namespace Engine;

/// <summary>Runs the game with no window on the manual clock: fixed 1/60 s frames, nothing drawn.</summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Steps the frames; 0 when done, 1 when an exception reached the log, 2 for an unknown scene.</summary>
    public static int Run(HostOptions options, HostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        using var engine = new GameEngine(new EngineOptions
        {
            Folders = options.Folders(setup.AppName),
            AppName = setup.AppName,
            Headless = true,
            LogToConsole = true,
            CaptureLog = false,
        });
        var exceptions = new ExceptionCounter();
        engine.Log.AddSink(exceptions);
        if (!Start(engine, options, setup))
        {
            return 2;
        }

        engine.StepFrames(options.Frames ?? HostOptions.DefaultHeadlessFrames, FrameSeconds);
        return exceptions.Count == 0 ? 0 : 1;
    }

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
