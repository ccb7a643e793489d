/*
 * Renders an icon through the real GPU backend and reads the written PNG back to check its pixels.
 * The whole body runs as a delegate inside window.Run, and the test engine gets its
 * RaylibRenderBackend before the scene is built. A red cube must cover the centre while the
 * corners keep the camera's blue background.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Rendering.Gpu;

namespace Game.Tests.Toolkit.Icons;

// The toolkit's Camera test folder shares the name; this is the engine's camera.
using Camera = Engine.Camera;

[Collection(GpuCollection.Name)]
public sealed class IconRendererGpuTests(GpuWindow window)
{
    private static readonly Color Background = new(0, 0, 1);

    [GpuFact]
    public Task TheIconPng_ShowsTheObjectCentredOnTheCamerasBackground() => window.Run(() =>
    {
        using var host = new TestEngine();
        host.Engine.Module<RenderModule>().UseBackend(new RaylibRenderBackend(host.Engine));
        var renderer = new GameObject("IconRenderer").AddComponent<IconRenderer>();
        var camera = new GameObject("IconCamera").AddComponent<Camera>();
        camera.Enabled = false;
        camera.BackgroundColor = Background;
        renderer.camera = camera;
        renderer.mount = new GameObject("Mount").Transform;
        renderer.cameraOffset = new Vector3(0, 0, -5);
        var template = Primitives.CreatePrimitive(PrimitiveType.Cube);
        // Unlit, because the centre pixel is compared with Color.Red exactly and shading would
        // change it.
        template.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Color.Red) { unlit = true };
        template.Transform.Position = new Vector3(0, 0, 50);
        var path = Path.Combine(host.Engine.Folders.TemporaryCachePath, "cube.png");

        renderer.RenderIconPNG(path, template, resolution: 64);

        var png = Texture2D.LoadFromFile(path);
        Assert.Equal(64, png.Width);
        Assert.Equal(Color.Red, png.GetPixel(32, 32));
        Assert.Equal(Background, png.GetPixel(2, 2));
        // Mirrors the sample above: 2 pixels in from the far corner of a 64-pixel image is 63 - 2
        // = 61.
        Assert.Equal(Background, png.GetPixel(61, 61));
        Assert.Null(camera.TargetTexture);
        Assert.Null(RenderTexture.Active);
    });
}
