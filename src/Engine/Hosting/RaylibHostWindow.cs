/*
 * Answers each property with a fresh Raylib call and keeps no copy, so the window must be open
 * while it is read; a capture goes to the render backend instead.
 */
using Raylib_cs;

namespace Engine;

/// <summary>The open Raylib window as the window loop sees it.</summary>
internal sealed class RaylibHostWindow(RaylibRenderBackend backend) : IHostWindow
{
    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public void CaptureNextFrame(Texture2D target) => backend.CaptureNextFrame(target);
}
