using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs the game in a resizable Raylib window on the real clock with vsync. Focus changes give focus calls, minimising
/// gives pause calls, closing the window (or Escape) gives the quit call. F3 shows the frame time.
/// </summary>
public static class WindowHost
{
    private const string NoDisplay = "The window could not be opened: there is no display (set DISPLAY, or start Xvfb). Use --headless to run without a window.";

    /// <summary>Whether a window can be opened here: on Linux an X11 or Wayland display must be named.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>0 when the window closed normally, 1 when an exception reached the log, 2 for an unknown scene, 3 without a display.</summary>
    public static int Run(HostOptions options, HostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        var frames = options.Frames ?? (options.Screenshot is null ? (int?)null : HostOptions.DefaultScreenshotFrames);

        if (!HasDisplay)
        {
            // Raylib crashes rather than fails when it opens a window with no display to open it on.
            HostConsole.Error(NoDisplay);
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, setup.Title);
        if (!Raylib.IsWindowReady())
        {
            HostConsole.Error(NoDisplay);
            return 3;
        }

        try
        {
            Raylib.SetWindowMinSize(180, 320);
            return RunLoop(options, setup, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunLoop(HostOptions options, HostSetup setup, int? frames)
    {
        // A screenshot run steps fixed frames, so the same command always shows the same picture.
        var fixedFrame = options.Screenshot is null ? (double?)null : 1.0 / 60.0;
        ClockSource clock = fixedFrame is null ? new SystemClockSource() : new ManualClockSource(new SystemClockSource().UtcNow);
        using var engine = new GameEngine(new EngineOptions
        {
            Folders = options.Folders(setup.AppName),
            AppName = setup.AppName,
            Clock = clock,
            Headless = false,
            LogToConsole = true,
            LogToFile = true,
            CaptureLog = false,
        });
        var exceptions = new ExceptionCounter();
        engine.Log.AddSink(exceptions);

        var render = engine.Module<RenderModule>();
        var backend = new RaylibRenderBackend(engine);
        render.UseBackend(backend);
        render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var input = engine.Module<InputModule>();
        input.Source = new RaylibInputSource();
        engine.Module<AudioModule>().UseBackend(new RaylibAudioBackend(engine.Log));
        var overlay = new FrameTimeOverlay();
        render.AddOverlay(overlay);

        if (!HeadlessHost.Start(engine, options, setup))
        {
            return 2;
        }

        var screenshot = options.Screenshot is null ? null : new Texture2D { Name = "Screenshot" };
        var last = clock.RealTime;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !engine.HasQuit)
        {
            engine.SetFocus(Raylib.IsWindowFocused());
            engine.SetPaused(Raylib.IsWindowMinimized());
            render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!ReferenceEquals(screenshot, null) && frame == frames - 1)
            {
                backend.CaptureNextFrame(screenshot);
            }

            var now = clock.RealTime;
            var step = fixedFrame ?? (now - last);
            engine.Step(step);
            overlay.Record(step);
            last = clock.RealTime;
            if (input.GetKeyDown(KeyCode.F3))
            {
                overlay.Visible = !overlay.Visible;
            }

            frame++;
            if (frame >= frames)
            {
                break;
            }
        }

        if (!ReferenceEquals(screenshot, null) && options.Screenshot is not null)
        {
            screenshot.SavePNG(options.Screenshot);
            engine.Log.Write(LogLevel.Info, $"Screenshot written to {Path.GetFullPath(options.Screenshot)} ({screenshot.Width} x {screenshot.Height}).");
        }

        return exceptions.Count == 0 ? 0 : 1;
    }
}
