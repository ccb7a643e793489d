/*
 * Stands in for a real renderer: each overlay still runs its drawing code against one shared
 * canvas that discards the calls, while camera passes, pixel reads and resizes do nothing.
 */
using Engine;

namespace Coaster.Bench.UI;

/// <summary>Draws nothing: frames through it measure the game, not the headless record's strings.</summary>
internal sealed class SilentBackend : IRenderBackend
{
    private readonly SilentCanvas canvas = new();

    public void RenderFrame(RenderFrame frame)
    {
        foreach (var overlay in frame.Overlays)
        {
            overlay.DrawOverlay(canvas);
        }
    }

    public void RenderPass(CameraPass pass)
    {
    }

    /// <summary>
    /// Leaves the destination texture as it was.
    /// </summary>
    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY)
    {
    }

    public void Release(RenderTexture texture)
    {
    }

    public void ResizeScreen(int width, int height)
    {
    }

    public void Dispose()
    {
    }
}
