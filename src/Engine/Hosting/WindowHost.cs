using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs the game in a resizable Raylib window on the real clock with vsync, or held to the display's refresh where vsync
/// does not hold. Focus changes give focus calls, minimising gives pause calls, closing the window (or Escape) gives
/// the quit call. F3 shows the frame time and where it goes.
/// </summary>
public static class WindowHost
{
    private const string NoDisplay = "The window could not be opened: there is no display (set DISPLAY to one that runs, or start Xvfb or use xvfb-run). Use --headless to run without a window.";

    /// <summary>Whether a window can be opened here: on Linux the X11 display named must answer, or a Wayland one be named.</summary>
    public static bool HasDisplay
    {
        get
        {
            if (!OperatingSystem.IsLinux())
            {
                return true;
            }

            var x11 = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(x11)
                ? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                : X11Display.CanOpen(x11);
        }
    }

    /// <summary>The run's <see cref="HostExitCode"/>.</summary>
    public static int Run(HostOptions options, HostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        var frames = options.Frames ?? (options.Screenshot is null ? (int?)null : HostOptions.DefaultScreenshotFrames);

        if (!HasDisplay)
        {
            // Raylib crashes rather than fails when it opens a window with no display to open it on.
            HostConsole.Error(NoDisplay);
            return HostExitCode.NoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, setup.Title ?? setup.AppName);
        if (!Raylib.IsWindowReady())
        {
            HostConsole.Error(NoDisplay);
            return HostExitCode.NoDisplay;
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
        var fixedFrame = options.Screenshot is null ? (double?)null : HeadlessHost.FrameSeconds;
        ClockSource clock = fixedFrame is null ? new SystemClockSource() : new ManualClockSource(new SystemClockSource().UtcNow);
        using var signals = new HostSignals();
        using var engine = new GameEngine(setup.EngineOptions(options, headless: false, clock));
        signals.QuitOn(engine);
        var exceptions = new ExceptionCounter();
        engine.Log.AddSink(exceptions);

        var render = engine.Module<RenderModule>();
        var backend = new RaylibRenderBackend(engine, drawOnOwnThread: true);
        render.UseBackend(backend);
        render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Module<InputModule>().Source = new RaylibInputSource();
        engine.Module<AudioModule>().UseBackend(new RaylibAudioBackend(engine.Log));
        var overlay = new FrameTimeOverlay();
        render.AddOverlay(overlay);

        if (!HeadlessHost.Start(engine, options, setup))
        {
            return HostExitCode.BadCommandLine;
        }

        var screenshot = options.Screenshot is null ? null : new Texture2D { Name = "Screenshot" };
        new WindowLoop(engine, new RaylibHostWindow(backend))
        {
            FixedFrame = fixedFrame,
            Frames = frames,
            Screenshot = screenshot,
            Overlay = overlay,
        }.Run();

        try
        {
            // The last frame may still be drawing; its capture is in the screenshot once it is done.
            backend.Flush();
        }
        catch (InvalidOperationException e)
        {
            engine.Log.WriteException(e);
        }

        var code = exceptions.Count == 0 ? HostExitCode.Done : HostExitCode.Exception;
        if (!ReferenceEquals(screenshot, null) && options.Screenshot is not null && !SaveScreenshot(engine, screenshot, options.Screenshot))
        {
            code = HostExitCode.BadPath;
        }

        HeadlessHost.WriteSummary(engine, "in the window", exceptions.Count, code);
        return code;
    }

    private static bool SaveScreenshot(GameEngine engine, Texture2D screenshot, string path)
    {
        try
        {
            screenshot.SavePNG(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HostConsole.Error(HostPaths.ScreenshotProblem(path, e));
            return false;
        }

        engine.Log.Write(LogLevel.Info, $"Screenshot written to {Path.GetFullPath(path)} ({screenshot.Width} x {screenshot.Height}).");
        return true;
    }
}
