/*
 * Renders one 64 by 64 frame through the real Raylib backend and reads pixels back from the
 * captured texture. The body runs on the shared window's thread, which owns the GL context.
 */
using System.Numerics;

namespace Engine.Tests.Rendering.Gpu;

[Collection(GpuCollection.Name)]
public class OverlayCaptureTests(GpuWindow window)
{
    [GpuFact]
    public Task A_screenshot_holds_the_overlay_drawn_over_a_cameras_picture() => window.Run(() =>
    {
        using var engine = TestEngines.Create();
        var render = engine.Engine.Module<RenderModule>();
        render.UseBackend(new RaylibRenderBackend(engine.Engine));
        render.SetScreenSize(64, 64);
        TestEngines.Camera(new Vector3(0, 0, -5), Quaternion.Identity).BackgroundColor = new Color(0, 0, 1);
        render.AddOverlay(new Painter(canvas => canvas.FillRect(new Rect(0, 0, 32, 16), Color.Green)));
        // The capture is asked for before the step, because it takes the next frame drawn.
        var shot = new Texture2D();
        ((RaylibRenderBackend)render.Backend).CaptureNextFrame(shot);

        engine.Step(TestEngines.Frame);

        // The green rectangle covers x 0 to 32 and y 0 to 16, so (4, 4) lies inside it and (40,
        // 40) shows only the camera's blue.
        Assert.Equal(Color.Green, shot.GetPixel(4, 4));
        Assert.Equal(new Color(0, 0, 1), shot.GetPixel(40, 40));
    });

    private sealed class Painter(Action<OverlayCanvas> paint) : IOverlayDrawer
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(OverlayCanvas canvas) => paint(canvas);
    }
}
