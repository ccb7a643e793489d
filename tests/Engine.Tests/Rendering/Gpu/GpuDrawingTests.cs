/*
 * Draws small scenes through RaylibRenderBackend and checks the resulting pixels, with y counted
 * from the bottom. Each body runs through window.Run, and GpuEngine puts the real backend into a
 * test engine before anything is drawn. Camera tests draw into a render texture and read it with
 * RenderAndRead; overlay tests ask for a capture, step the engine, flush the backend and then read
 * the shot. Some tests let the backend draw on its own thread, and these also check that a
 * prepared frame is independent of later game changes and costs the game's thread no allocation.
 */
using System.Numerics;

namespace Engine.Tests.Rendering.Gpu;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so those sharing this name take turns
/// with the window.
/// </summary>
[Collection(GpuCollection.Name)]
public class GpuDrawingTests(GpuWindow window)
{
    private static readonly Color Background = new(0, 0, 1);

    [GpuTheory]
    [InlineData(false)]
    [InlineData(true)]
    public Task A_rendered_target_reads_back_with_up_up_and_right_right_and_survives_png(bool drawOnOwnThread) => window.Run(() =>
    {
        using var engine = GpuEngine(drawOnOwnThread);
        var camera = OrthographicCamera(32, 32);
        // The 32 pixel target spans 2 units, 16 pixels per unit. Red fills the upper half and
        // green the lower right quarter, leaving the lower left as background; a flip on either
        // axis would change one of the samples.
        Quad(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1), Color.Red);
        Quad(new Vector3(0.5f, -0.5f, 0), Vector3.One, Color.Green);

        var texture = RenderAndRead(camera);

        Assert.Equal(Color.Red, texture.GetPixel(16, 24));
        Assert.Equal(Color.Red, texture.GetPixel(2, 30));
        Assert.Equal(Color.Green, texture.GetPixel(24, 8));
        Assert.Equal(Background, texture.GetPixel(8, 8));

        var decoded = new Texture2D();
        Assert.True(decoded.LoadImage(texture.EncodeToPNG()));
        // Comparing all the pixels after the round trip also catches an encoder and decoder that
        // disagree on row order.
        Assert.Equal(texture.GetPixels(), decoded.GetPixels());
    });

    [GpuFact]
    public Task Instanced_cubes_appear_where_the_camera_projects_them() => window.Run(() =>
    {
        using var engine = GpuEngine();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 3, -8);
        go.Transform.LookAt(Vector3.Zero);
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.TargetTexture = new RenderTexture(96, 64);
        Vector3[] positions = [new(-3, 0, 0), new(0, 0, 2), new(2.5f, 1, -1)];
        var material = new Material(new Color(1, 1, 0)) { unlit = true };

        // System.Numerics matrices apply left to right, so each cube is scaled first and then
        // moved. The other order would shrink the positions too, putting the cube at x = -3 at
        // -1.8.
        Graphics.DrawMeshInstanced(Primitives.GetMesh(PrimitiveType.Cube), 0, material, positions.Select(p => Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(p)).ToArray(), -1, 0, camera);
        var texture = RenderAndRead(camera);

        foreach (var p in positions)
        {
            // WorldToScreenPoint predicts the pixel for each cube's centre, so this ties the
            // camera's arithmetic to what the backend draws.
            var s = camera.WorldToScreenPoint(p);
            Assert.Equal(new Color(1, 1, 0), texture.GetPixel((int)s.X, (int)s.Y));
        }

        Assert.Equal(Background, texture.GetPixel(48, 60));
    });

    [GpuFact]
    public Task A_mesh_past_65535_vertices_draws_all_of_its_chunks() => window.Run(() =>
    {
        using var engine = GpuEngine();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(150, 10, 150);
        go.Transform.Rotation = Rotations.Euler(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view height is 160, so 320 units fall on 64 pixels, 5 units each, and the view
        // starts at -10 on both axes. Pixel 1 covers -5 to 0, just outside the grid, while pixels
        // 6 and 57 lie near its opposite corners, far apart in the mesh.
        camera.OrthographicSize = 160;
        camera.BackgroundColor = Background;
        camera.TargetTexture = new RenderTexture(64, 64);
        var grid = new GameObject("Grid").AddComponent<MeshRenderer>();
        grid.Mesh = MeshAndBoundsTests.Grid(300, 300);
        grid.SharedMaterial = new Material(Color.White) { unlit = true };

        var texture = RenderAndRead(camera);

        Assert.Equal(Color.White, texture.GetPixel(6, 6));
        Assert.Equal(Color.White, texture.GetPixel(57, 57));
        Assert.Equal(Color.White, texture.GetPixel(32, 32));
        Assert.Equal(Background, texture.GetPixel(1, 1));
    });

    [GpuFact]
    public Task Lines_particles_and_world_text_put_pixels_on_the_target() => window.Run(() =>
    {
        using var engine = GpuEngine();
        var camera = OrthographicCamera(64, 64);
        // The target now shows 8 units at 8 pixels each. The line at y = -3 lands on row 8, the
        // spark at the origin on (32, 32), and the text at y = 2 around row 48.
        camera.OrthographicSize = 4;
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new(-4, -3, 0), new(4, -3, 0)]);
        line.StartWidth = line.EndWidth = 0.5f;
        var text = new GameObject("Text").AddComponent<TextMesh>();
        text.Text = "HI";
        text.CharacterSize = 2;
        text.Transform.Position = new Vector3(0, 2, 0);
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        // No speed, no spread and no fading keep the spark at the origin in full red. Stop ends
        // the system's own emission, and Emit then adds exactly one particle.
        sparks.StartSpeed = 0;
        sparks.StartSize = 1;
        sparks.FadeOut = false;
        sparks.ShapeRadius = 0;
        sparks.StartColor = Color.Red;
        sparks.Stop();
        sparks.Emit(1);

        var texture = RenderAndRead(camera);

        Assert.Equal(Color.White, texture.GetPixel(32, 8));
        Assert.Equal(Color.Red, texture.GetPixel(32, 32));
        // Rows 20 to 63 leave out the white line near row 8. Asking for both red and green above
        // 0.8 leaves out the red spark and the blue background.
        var textPixels = Enumerable.Range(20, 44).SelectMany(y => Enumerable.Range(0, 64).Select(x => texture.GetPixel(x, y))).Count(c => c.R > 0.8f && c.G > 0.8f);
        Assert.True(textPixels > 20, $"{textPixels} text pixels");
    });

    [GpuFact]
    public Task A_texture_shows_its_lower_left_pixel_at_uv_zero() => window.Run(() =>
    {
        using var engine = GpuEngine();
        var camera = OrthographicCamera(16, 16);
        // Point filtering keeps the four texels unblended. On a quad filling the 16 pixel target
        // each covers 8 by 8 pixels, so samples at 3 and 12 fall well inside one texel.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.White);
        texture.SetPixel(1, 1, Color.Black);
        texture.Apply();
        Quad(Vector3.Zero, new Vector3(2, 2, 1), Color.White).SharedMaterial!.mainTexture = texture;

        var result = RenderAndRead(camera);

        Assert.Equal(Color.Red, result.GetPixel(3, 3));
        Assert.Equal(Color.Green, result.GetPixel(12, 3));
        Assert.Equal(Color.White, result.GetPixel(3, 12));
        Assert.Equal(Color.Black, result.GetPixel(12, 12));
    });

    [GpuFact]
    public Task A_depth_only_camera_draws_over_the_last_camera_without_clearing_its_colour() => window.Run(() =>
    {
        using var engine = GpuEngine();
        var first = OrthographicCamera(16, 16);
        first.CullingMask = 1;
        var second = TestEngines.Camera(new Vector3(0, 0, -5), Quaternion.Identity, main: false);
        second.Orthographic = true;
        second.OrthographicSize = 1;
        second.ClearFlags = CameraClearFlags.Depth;
        // The masks are bit sets: 1 selects layer 0 for the first camera, 1 << 1 selects layer 1
        // for the second, so each draws just one quad.
        second.CullingMask = 1 << 1;
        second.TargetTexture = first.TargetTexture;
        Quad(Vector3.Zero, new Vector3(2, 2, 1), Color.Red);
        // The green quad is farther away than the red one, so it shows only if the second camera
        // clears the depth left by the first. Red at the corner shows that the colour was kept.
        var behind = Quad(new Vector3(0, 0, 1), new Vector3(1, 1, 1), Color.Green);
        behind.GameObject.Layer = 1;

        first.Render();
        var result = RenderAndRead(second);

        Assert.Equal(Color.Red, result.GetPixel(1, 1));
        Assert.Equal(Color.Green, result.GetPixel(8, 8));
    });

    [GpuTheory]
    [InlineData(false)]
    [InlineData(true)]
    public Task Overlays_draw_on_the_screen_with_y_up(bool drawOnOwnThread) => window.Run(() =>
    {
        using var engine = GpuEngine(drawOnOwnThread);
        var render = engine.Engine.Module<RenderModule>();
        render.SetScreenSize(64, 64);
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.White);
        texture.SetPixel(1, 1, Color.Blue);
        texture.Apply();
        // The bar covers rows 0 to 15, and the texture fills the upper right quarter with 16
        // pixels per texel. The clip cuts the 32 by 32 red fill down to 8 by 8, so (4, 36) is red
        // and (20, 36) stays black.
        render.AddOverlay(new Painter(canvas =>
        {
            canvas.FillRect(new Rect(0, 0, 32, 16), Color.Green);
            canvas.DrawTexture(texture, new Rect(32, 32, 32, 32), Color.White);
            canvas.PushClip(new Rect(0, 32, 8, 8));
            canvas.FillRect(new Rect(0, 32, 32, 32), Color.Red);
            canvas.PopClip();
        }));
        var shot = new Texture2D();
        var backend = (RaylibRenderBackend)render.Backend;
        // The capture is requested before the step because it applies to the next frame. The flush
        // after the step lets a frame drawn on the other thread reach the shot before it is read.
        backend.CaptureNextFrame(shot);

        engine.Step(TestEngines.Frame);
        backend.Flush();

        Assert.Equal(drawOnOwnThread, backend.DrawsOnOwnThread);
        Assert.Equal((64, 64), (shot.Width, shot.Height));
        Assert.Equal(Color.Green, shot.GetPixel(4, 4));
        Assert.Equal(Color.Black, shot.GetPixel(4, 24));
        Assert.Equal(Color.Red, shot.GetPixel(36, 36));
        Assert.Equal(Color.Green, shot.GetPixel(60, 36));
        Assert.Equal(Color.White, shot.GetPixel(36, 60));
        Assert.Equal(Color.Blue, shot.GetPixel(60, 60));
        Assert.Equal(Color.Red, shot.GetPixel(4, 36));
        Assert.Equal(Color.Black, shot.GetPixel(20, 36));
    });

    [GpuFact]
    public Task A_frame_drawn_on_its_own_thread_shows_the_game_as_it_was_handed_over() => window.Run(() =>
    {
        // These live outside the engine's block because the painter reads the label and colour
        // when it is called, and the shot is checked after the engine is disposed.
        var shot = new Texture2D();
        var label = "AAAA";
        var colour = Color.Green;
        using (var engine = TestEngines.Create())
        {
            var render = engine.Engine.Module<RenderModule>();
            var backend = new RaylibRenderBackend(engine.Engine, drawOnOwnThread: true);
            Assert.True(backend.DrawsOnOwnThread);
            // The wrapper splits a frame in two: Step only prepares it, and the explicit Draw
            // further down puts it on the screen. The test keeps the inner backend to call that
            // itself.
            render.UseBackend(new PrepareOnly(backend));
            render.SetScreenSize(64, 64);
            var camera = TestEngines.Camera(new Vector3(0, 0, -5), Quaternion.Identity);
            camera.Orthographic = true;
            camera.OrthographicSize = 1;
            camera.BackgroundColor = Background;
            var quad = Quad(new Vector3(-0.5f, 0, 0), new Vector3(1, 2, 1), Color.Red);
            var text = new GameObject("Text").AddComponent<TextMesh>();
            text.CharacterSize = 1;
            text.Text = "HI";
            text.Transform.Position = new Vector3(0.5f, 0, 0);
            render.AddOverlay(new Painter(canvas =>
            {
                canvas.FillRect(new Rect(0, 56, 64, 8), colour);
                canvas.DrawText(label, new Vector2(0, 40), 12, Color.White);
            }));
            backend.CaptureNextFrame(shot);
            engine.Step(TestEngines.Frame);

            // What the game does after handing the frame over must not reach it.
            quad.SharedMaterial!.color = Color.Black;
            quad.Transform.Position = new Vector3(5, 5, 0);
            text.Text = "";
            colour = Color.Black;
            label = "";
            // A second step runs the game with the changed scene before the first frame is drawn,
            // so anything the prepared frame still shared with the game would show up in the shot.
            engine.Step(TestEngines.Frame);
            backend.Draw();
            backend.Flush();
        }

        Assert.Equal(Color.Red, shot.GetPixel(16, 32));
        Assert.Equal(Color.Green, shot.GetPixel(32, 60));
        Assert.True(Bright(shot, 0, 40, 64, 12) > 10, "the overlay's text");
        // Columns 34 to 63 skip the red quad in the left half, and rows 0 to 35 stay below the
        // overlay's text, which starts at row 40.
        Assert.True(Bright(shot, 34, 0, 30, 36) > 10, "the world text");

        // The context is back on this thread: a backend drawing here works again.
        using var after = GpuEngine();
        Assert.Equal(Color.Red, RenderAndRead(OrthographicCamera(8, 8), () => Quad(Vector3.Zero, new Vector3(2, 2, 1), Color.Red)).GetPixel(4, 4));
    });

    [GpuFact]
    public Task A_frame_handed_to_the_drawing_thread_allocates_nothing_on_the_games_thread() => window.Run(() =>
    {
        using var engine = GpuEngine(drawOnOwnThread: true);
        var render = engine.Engine.Module<RenderModule>();
        render.SetScreenSize(64, 64);
        var camera = TestEngines.Camera(new Vector3(0, 0, -5), Quaternion.Identity);
        camera.BackgroundColor = Background;
        var quad = Quad(Vector3.Zero, Vector3.One, Color.Red);
        var text = new GameObject("Text").AddComponent<TextMesh>();
        text.Text = "HI";
        render.AddOverlay(new Painter(canvas =>
        {
            canvas.FillRect(new Rect(0, 56, 64, 8), Color.Green);
            canvas.DrawText("AB", new Vector2(0, 40), 12, Color.White);
        }));
        // The first frames may allocate while buffers grow and caches fill, so they run before the
        // count starts.
        for (var i = 0; i < 5; i++)
        {
            engine.Step(TestEngines.Frame);
        }

        // The counter covers the calling thread alone, so work on the drawing thread does not
        // enter the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // A world text that changes is copied into the frame again.
            quad.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            // The text differs from the previous frame on each pass, starting with HO after HI.
            // Both strings are literals, so the assignment itself allocates nothing.
            text.Text = i % 2 == 0 ? "HO" : "HI";
            engine.Step(TestEngines.Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    });

    /// <summary>
    /// Counts near-white pixels in the rectangle from (x0, y0), its far edges excluded. All three
    /// channels must exceed 0.8, so pure red, green or blue never count.
    /// </summary>
    private static int Bright(Texture2D texture, int x0, int y0, int width, int height) =>
        Enumerable.Range(y0, height).SelectMany(y => Enumerable.Range(x0, width).Select(x => texture.GetPixel(x, y))).Count(c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f);

    /// <summary>Prepares each frame but draws none, so a test can change the game before the prepared frame draws.</summary>
    private sealed class PrepareOnly(RaylibRenderBackend inner) : IRenderBackend
    {
        public void RenderFrame(RenderFrame frame)
        {
            // The second step's frame holds the changed scene and must not be prepared, or the
            // later Draw would not be showing the first one.
            if (frame.FrameCount == 1)
            {
                inner.Prepare(frame);
            }
        }

        public void RenderPass(CameraPass pass) => inner.RenderPass(pass);

        public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY) => inner.ReadPixels(source, rect, destination, destX, destY);

        public void Release(RenderTexture texture) => inner.Release(texture);

        public void ResizeScreen(int width, int height) => inner.ResizeScreen(width, height);

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Calls the delegate each time the overlay is drawn, so captured variables are read at that
    /// moment and not when the painter is added.
    /// </summary>
    private sealed class Painter(Action<OverlayCanvas> paint) : IOverlayDrawer
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(OverlayCanvas canvas) => paint(canvas);
    }

    private static TestEngine GpuEngine(bool drawOnOwnThread = false)
    {
        var engine = TestEngines.Create();
        engine.Engine.Module<RenderModule>().UseBackend(new RaylibRenderBackend(engine.Engine, drawOnOwnThread));
        return engine;
    }

    /// <summary>
    /// An orthographic size of 1 shows y from -1 to 1, so a 2 by 2 quad at the origin exactly fills
    /// a square target. The tests work out their sample pixels from this.
    /// </summary>
    private static Camera OrthographicCamera(int width, int height)
    {
        var camera = TestEngines.Camera(new Vector3(0, 0, -5), Quaternion.Identity);
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.BackgroundColor = Background;
        camera.TargetTexture = new RenderTexture(width, height);
        return camera;
    }

    private static MeshRenderer Quad(Vector3 position, Vector3 scale, Color color)
    {
        var go = Primitives.CreatePrimitive(PrimitiveType.Quad);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.GetComponent<MeshRenderer>()!;
        // Unlit keeps the drawn colour equal to the material's, which the exact comparisons need.
        // Each quad gets its own material, so a test can change one without touching another.
        renderer.SharedMaterial = new Material(color) { unlit = true };
        return renderer;
    }

    /// <summary>
    /// Arguments are evaluated first, so a camera built in the call exists before the scene is
    /// filled; this allows a whole check in one expression.
    /// </summary>
    private static Texture2D RenderAndRead(Camera camera, Action scene)
    {
        scene();
        return RenderAndRead(camera);
    }

    /// <summary>
    /// The camera must have a target texture. ReadPixels takes its source from the static
    /// RenderTexture.Active, so that is set after rendering and cleared again afterwards. The
    /// target is released last, once its pixels are in the returned texture; cameras sharing it
    /// must therefore have rendered before this call.
    /// </summary>
    private static Texture2D RenderAndRead(Camera camera)
    {
        var target = camera.TargetTexture!;
        camera.Render();
        RenderTexture.Active = target;
        var texture = new Texture2D(target.Width, target.Height);
        texture.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
        texture.Apply();
        RenderTexture.Active = null;
        target.Release();
        return texture;
    }
}
