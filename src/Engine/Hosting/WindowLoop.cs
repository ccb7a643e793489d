namespace Engine;

/// <summary>
/// The window's frame loop: one engine step per window frame until the window closes, the engine quits or the frames
/// asked for have run. On the real clock each step is the time from one frame's start to the next one's, so the
/// frame's own work, its drawing and its wait for the display all count as game time. Where vsync does not hold, the
/// real clock's frames are held to the display's refresh rate (<see cref="FramePacer"/>).
/// </summary>
internal sealed class WindowLoop(GameEngine engine, IHostWindow window)
{
    /// <summary>Fixed frames of this length instead of the real clock (screenshot runs); none follows the clock.</summary>
    public double? FixedFrame { get; init; }

    /// <summary>Frames to run; none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Receives the last frame when <see cref="Frames"/> is given.</summary>
    public Texture2D? Screenshot { get; init; }

    public FrameTimeOverlay? Overlay { get; init; }

    /// <summary>Runs the loop; the number of frames stepped.</summary>
    public int Run()
    {
        var render = engine.Module<RenderModule>();
        var input = engine.Module<InputModule>();
        var clock = engine.Clock.Source;
        var frameStart = clock.RealTime;
        var pacer = FixedFrame is null ? new FramePacer(clock, window.RefreshRate) : null;
        var frame = 0;
        // A fresh window is focused and shown, as a fresh engine assumes.
        var focused = true;
        var minimized = false;
        while (!window.ShouldClose && !engine.HasQuit && (Frames is null || frame < Frames))
        {
            var now = pacer?.Pace(frameStart) ?? clock.RealTime;
            var step = FixedFrame ?? (now - frameStart);
            frameStart = now;

            // Only the window's changes are passed on: a pause the game asked for (a popup) holds until the
            // window itself is minimised and restored.
            if (focused != window.IsFocused)
            {
                focused = window.IsFocused;
                engine.SetFocus(focused);
            }

            if (minimized != window.IsMinimized)
            {
                minimized = window.IsMinimized;
                engine.SetPaused(minimized);
            }

            render.SetScreenSize(window.Width, window.Height);
            if (!ReferenceEquals(Screenshot, null) && frame == Frames - 1)
            {
                window.CaptureNextFrame(Screenshot);
            }

            engine.Step(step);
            Overlay?.Record(step, engine.FrameTimings);
            if (Overlay is not null && input.GetKeyDown(KeyCode.F3))
            {
                Overlay.Visible = !Overlay.Visible;
            }

            frame++;
        }

        return frame;
    }
}
