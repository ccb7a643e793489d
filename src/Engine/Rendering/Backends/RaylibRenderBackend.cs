using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Draws camera passes with Raylib into the window or render textures. The engine's row-vector matrices go to Raylib
/// transposed (Raylib stores its column-vector matrices row by row); the projection maps the engine's left-handed
/// camera space to GL's clip space, and uploads reverse the triangle winding.
/// Needs a Raylib window (hidden is fine). Each frame is first prepared (uploads done, everything it draws copied,
/// see <see cref="PreparedFrame"/>) and then drawn; with <c>drawOnOwnThread</c> the window's GL context moves to a
/// thread of its own, and a frame draws there while the game steps the next one.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend
{
    private readonly GameEngine engine;
    private readonly RaylibText text;
    private readonly RaylibOverlayCanvas canvas;
    private readonly Shader litShader;
    private readonly Shader instancedShader;
    private readonly RlMaterial litMaterial;
    private readonly RlMaterial instancedMaterial;
    private readonly RlTexture particleTexture;
    private readonly ShaderUniforms litUniforms;
    private readonly ShaderUniforms instancedUniforms;
    // GL_DEPTH_BUFFER_BIT: Raylib clears colour and depth together, a depth-only camera needs depth alone.
    private const uint GlDepthBufferBit = 0x00000100;

    private readonly delegate* unmanaged<uint, void> glClear;
    private Vector3[] left = new Vector3[64];
    private Vector3[] right = new Vector3[64];
    private readonly GlThread? gl;
    // Two frames: one drawing while the game prepares the next.
    private readonly PreparedFrame[] frames = [new(), new()];
    private readonly PreparedPass onDemand = new();
    private readonly Action pollAndDraw;
    private PreparedFrame prepared;

    // The frame last handed over (drawing, or waiting to), and the one the drawing thread draws.
    private PreparedFrame handedOver;
    private PreparedFrame drawing;
    private Material? lastMaterial;
    private (RlColor Color, RlTexture Texture, bool Unlit) lastState;
    private Mesh? lastMesh;
    private RlMesh[][]? lastChunks;
    private Texture2D? screenshotTarget;
    private bool disposed;

    /// <summary>Draws on the calling thread, which holds the window's GL context.</summary>
    public RaylibRenderBackend(GameEngine engine)
        : this(engine, drawOnOwnThread: false)
    {
    }

    /// <summary>
    /// With <paramref name="drawOnOwnThread"/>, takes the window's GL context from the calling thread and draws on a
    /// thread of its own (where the context can move; otherwise on the calling thread, with a warning in the log).
    /// Input is then read as a frame is handed over, and every Raylib call but those of the input and window state
    /// belongs to that thread: call nothing of Raylib's drawing directly while this backend lives.
    /// </summary>
    public RaylibRenderBackend(GameEngine engine, bool drawOnOwnThread)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Raylib drawing needs an open window (a hidden one will do).");
        }

        this.engine = engine;
        litShader = Raylib.LoadShaderFromMemory(ReadShader("lit.vs"), ReadShader("lit.fs"));
        instancedShader = Raylib.LoadShaderFromMemory(ReadShader("lit_instanced.vs"), ReadShader("lit.fs"));
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = litShader;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        litUniforms = new ShaderUniforms(litShader);
        instancedUniforms = new ShaderUniforms(instancedShader);
        particleTexture = MakeParticleTexture();
        text = new RaylibText(engine.Folders);
        canvas = new RaylibOverlayCanvas(text) { Backend = this };
        glClear = (delegate* unmanaged<uint, void>)LoadGl("glClear");
        pollAndDraw = PollAndDraw;
        (prepared, handedOver, drawing) = (frames[0], frames[1], frames[1]);
        if (drawOnOwnThread)
        {
            gl = GlThread.TryTake();
            if (gl is null)
            {
                engine.Log.Write(LogLevel.Warning, "The window's GL context cannot move to a thread of its own here; frames draw on the main thread.");
            }
        }
    }

    /// <summary>Frames drawn so far, for the frame-time overlay and tests.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Whether frames draw on a thread of their own, while the game steps the next one.</summary>
    public bool DrawsOnOwnThread => gl is not null;

    /// <summary>Copies the next frame's screen into a texture, just before it is shown (see <see cref="Flush"/>).</summary>
    public void CaptureNextFrame(Texture2D target) => screenshotTarget = target;

    /// <summary>Waits until the frames handed over are drawn: a capture asked for is then in its texture.</summary>
    public void Flush() => gl?.Wait();

    public void RenderFrame(RenderFrame frame)
    {
        Prepare(frame);
        Draw();
    }

    /// <summary>
    /// Copies what <paramref name="frame"/> draws, on the calling thread, while the frame before may still be drawing:
    /// from here on the game may change its objects. Uploads wait for that frame and run on the GL side.
    /// </summary>
    internal void Prepare(RenderFrame frame)
    {
        // Not the one handed over last: by now the one before it has been drawn (see Draw).
        prepared = ReferenceEquals(handedOver, frames[0]) ? frames[1] : frames[0];
        PrepareFrame(frame, prepared);
    }

    /// <summary>Draws the frame prepared last: here, or handed to the drawing thread.</summary>
    internal void Draw()
    {
        handedOver = prepared;
        if (gl is null)
        {
            drawing = prepared;
            DrawPrepared();
            return;
        }

        // Handed over while the frame before may still draw: the drawing thread goes on to this one as it ends, reads
        // the window's events, lets the game go on, and draws.
        gl.RunUntilLetGo(pollAndDraw);
    }

    public void RenderPass(CameraPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (pass.Target == null)
        {
            // A screen camera rendered on demand shows with the next frame.
            return;
        }

        OnGl(() =>
        {
            PreparePass(onDemand, pass);
            DrawPass(onDemand);
        });
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Native is RenderTexture2D target)
        {
            OnGl(() => Raylib.UnloadRenderTexture(target));
        }

        texture.Native = null;
    }

    public void ResizeScreen(int width, int height) => OnGl(() => Raylib.SetWindowSize(width, height));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            Flush();
        }
        catch (InvalidOperationException e)
        {
            engine.Log.WriteException(e);
        }

        OnGl(() =>
        {
            UnloadUploads();
            text.Dispose();
            Raylib.UnloadTexture(particleTexture);
            Raylib.UnloadShader(litShader);
            Raylib.UnloadShader(instancedShader);
        });
        gl?.Dispose();
    }

    internal static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>Runs GL work where the context is: on the drawing thread (waiting for it), or here.</summary>
    private void OnGl(Action work)
    {
        if (gl is null || gl.IsCurrent)
        {
            work();
        }
        else
        {
            gl.Run(work);
        }
    }

    /// <summary>Turns <paramref name="frame"/> into <paramref name="into"/>: the only time drawing reads the game's objects.</summary>
    private void PrepareFrame(RenderFrame frame, PreparedFrame into)
    {
        DropStale();
        into.Clear();
        into.ScreenWidth = Raylib.GetScreenWidth();
        into.ScreenHeight = Raylib.GetScreenHeight();

        // Render textures first: the screen's passes may show them.
        foreach (var pass in frame.Passes)
        {
            if (pass.Target != null)
            {
                PreparePass(into.NextPass(), pass);
            }
        }

        foreach (var pass in frame.Passes)
        {
            if (pass.Target == null)
            {
                PreparePass(into.NextPass(), pass);
            }
        }

        canvas.Begin(into);
        foreach (var overlay in frame.Overlays)
        {
            try
            {
                overlay.DrawOverlay(canvas);
            }
            catch (Exception e)
            {
                engine.Log.WriteException(e);
            }
        }

        canvas.End();
        into.Capture = screenshotTarget;
        screenshotTarget = null;
    }

    private void PollAndDraw()
    {
        drawing = handedOver;

        // Drawing swaps without polling, so the game can read input while a frame draws; events come in here.
        Raylib.PollInputEvents();
        gl!.LetGo();
        DrawPrepared();
    }

    private void PreparePass(PreparedPass into, CameraPass pass)
    {
        (lastMaterial, lastMesh, lastChunks) = (null, null, null);
        into.Clear();
        into.Target = pass.Target == null ? null : EnsureTarget(pass.Target);
        into.ClearFlags = pass.ClearFlags;
        into.Background = pass.Background;
        into.Projection = Matrix4x4.Transpose(pass.Projection);
        into.View = Matrix4x4.Transpose(pass.View);
        into.CameraPosition = pass.CameraPosition;
        into.CameraRotation = pass.CameraRotation;
        into.Orthographic = pass.Camera != null && pass.Camera.Orthographic;
        into.LightDirection = pass.LightDirection;
        into.LightColor = pass.LightColor;
        into.Ambient = pass.Ambient;
        foreach (var draw in pass.Meshes)
        {
            var (color, texture, unlit) = StateOf(draw.Material);
            into.Meshes.Add(new PreparedMesh(ChunksOf(draw.Mesh, draw.SubMesh), Matrix4x4.Transpose(draw.Matrix), color, texture, unlit));
        }

        foreach (var draw in pass.Instanced)
        {
            var (color, texture, unlit) = StateOf(draw.Material);
            into.Instanced.Add(new PreparedInstances(ChunksOf(draw.Mesh, draw.SubMesh), into.AddMatrices(draw.Matrices), draw.Count, color, texture, unlit));
        }

        // The points, sizes and colours go in together, so one start serves all three.
        foreach (var ribbon in pass.Ribbons)
        {
            var start = into.Points.Add(ribbon.Points.AsSpan(0, ribbon.Count));
            into.Sizes.Add(ribbon.Widths.AsSpan(0, ribbon.Count));
            into.Colors.Add(ribbon.Colors.AsSpan(0, ribbon.Count));
            into.Ribbons.Add(new PreparedStrip(start, ribbon.Count, ribbon.Material.color, ribbon.Loop));
        }

        foreach (var particles in pass.Particles)
        {
            var start = into.Points.Add(particles.Positions.AsSpan(0, particles.Count));
            into.Sizes.Add(particles.Sizes.AsSpan(0, particles.Count));
            into.Colors.Add(particles.Colors.AsSpan(0, particles.Count));
            into.Particles.Add(new PreparedStrip(start, particles.Count, particles.Material.color, Loop: false));
        }

        foreach (var label in pass.Texts)
        {
            into.Texts.Add(label with { Text = into.Characters.Keep(label.Text.Span) });
        }
    }

    // Runs of draws share a mesh and a material (a rider's parts, the splatters); nothing changes while a frame is
    // prepared, so the last one looked up serves the next draw of it.
    private (RlColor Color, RlTexture Texture, bool Unlit) StateOf(Material material)
    {
        if (!ReferenceEquals(material, lastMaterial))
        {
            lastMaterial = material;
            lastState = (ToRaylib(material.color), material.mainTexture == null ? WhiteTexture : UploadTexture(material.mainTexture), material.unlit);
        }

        return lastState;
    }

    private RlMesh[] ChunksOf(Mesh mesh, int subMesh)
    {
        if (!ReferenceEquals(mesh, lastMesh))
        {
            lastMesh = mesh;
            lastChunks = Upload(mesh);
        }

        return lastChunks![subMesh];
    }

    /// <summary>Draws <see cref="drawing"/> as one window frame, on the GL side.</summary>
    private void DrawPrepared()
    {
        var prepared = drawing;
        foreach (var pass in prepared.Passes)
        {
            if (pass.Target is not null)
            {
                DrawPass(pass);
            }
        }

        Raylib.BeginDrawing();
        try
        {
            var any = false;
            foreach (var pass in prepared.Passes)
            {
                if (pass.Target is null)
                {
                    if (!any && pass.ClearFlags != CameraClearFlags.SolidColor)
                    {
                        Raylib.ClearBackground(RlColor.Black);
                    }

                    any = true;
                    DrawPass(pass);
                }
            }

            if (!any)
            {
                Raylib.ClearBackground(RlColor.Black);
            }

            canvas.Draw(prepared);
            if (!ReferenceEquals(prepared.Capture, null))
            {
                // Overlay shapes wait in Raylib's batch until something flushes it; the capture must see them.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                CopyImage(image, prepared.Capture, topFirst: true);
                Raylib.UnloadImage(image);
                prepared.Capture = null;
            }
        }
        finally
        {
            // Always close the frame, so a failing pass cannot leave Raylib mid-frame.
            if (gl is null)
            {
                Raylib.EndDrawing();
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.SwapScreenBuffer();
            }

            FramesDrawn++;
        }
    }

    private void DrawPass(PreparedPass pass)
    {
        if (pass.Target is { } target)
        {
            Raylib.BeginTextureMode(target);
        }

        switch (pass.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(pass.Background));
                break;
            case CameraClearFlags.Depth when glClear != null:
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit);
                break;
            default:
                break;
        }

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(pass.Projection);
        Rlgl.SetMatrixModelView(pass.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        litUniforms.SetLight(pass);
        instancedUniforms.SetLight(pass);
        foreach (var draw in CollectionsMarshal.AsSpan(pass.Meshes))
        {
            SetMaterial(litMaterial, litUniforms, draw.Color, draw.Texture, draw.Unlit);
            foreach (var chunk in draw.Chunks)
            {
                Raylib.DrawMesh(chunk, litMaterial, draw.Matrix);
            }
        }

        foreach (var draw in CollectionsMarshal.AsSpan(pass.Instanced))
        {
            SetMaterial(instancedMaterial, instancedUniforms, draw.Color, draw.Texture, draw.Unlit);
            fixed (Matrix4x4* matrices = pass.MatricesOf(draw))
            {
                foreach (var chunk in draw.Chunks)
                {
                    Raylib.DrawMeshInstanced(chunk, instancedMaterial, matrices, draw.Count);
                }
            }
        }

        // See-through things after the solid ones: both sides, depth tested but not written.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ribbon in CollectionsMarshal.AsSpan(pass.Ribbons))
        {
            DrawRibbon(pass.Points.Span(ribbon.Start, ribbon.Count), pass.Sizes.Span(ribbon.Start, ribbon.Count), pass.Colors.Span(ribbon.Start, ribbon.Count), ribbon.Tint, ribbon.Loop, pass.CameraPosition, pass.CameraRotation, pass.Orthographic);
        }

        foreach (var particles in CollectionsMarshal.AsSpan(pass.Particles))
        {
            DrawParticles(pass.Points.Span(particles.Start, particles.Count), pass.Sizes.Span(particles.Start, particles.Count), pass.Colors.Span(particles.Start, particles.Count), particles.Tint, pass.CameraRotation);
        }

        foreach (var label in pass.Texts)
        {
            text.Draw(label);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);

        if (pass.Target is not null)
        {
            Raylib.EndTextureMode();
        }
    }

    private static void SetMaterial(RlMaterial target, ShaderUniforms uniforms, RlColor color, RlTexture texture, bool unlit)
    {
        var map = &target.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color;
        map->Texture = texture;
        uniforms.SetUnlit(unlit);
    }

    private static RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A ribbon as camera-facing triangles between its points (also the bare replay's routine).</summary>
    internal void DrawRibbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, Color tint, bool loop, Vector3 cameraPosition, Quaternion cameraRotation, bool orthographic)
    {
        var n = points.Length;
        if (n < 2)
        {
            return;
        }

        if (left.Length < n)
        {
            left = new Vector3[n * 2];
            right = new Vector3[n * 2];
        }

        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        Ribbon.Edges(points, widths, cameraPosition, orthographic, forward, left, right);
        var segments = loop ? n : n - 1;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            var a = ToRaylib(colors[i] * tint);
            var b = ToRaylib(colors[j] * tint);
            Vertex(left[i], a);
            Vertex(right[i], a);
            Vertex(right[j], b);
            Vertex(left[i], a);
            Vertex(right[j], b);
            Vertex(left[j], b);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>Particles as camera-facing textured quads (also the bare replay's routine).</summary>
    internal void DrawParticles(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> sizes, ReadOnlySpan<Color> colors, Color tint, Quaternion cameraRotation)
    {
        var rightAxis = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var upAxis = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Rlgl.SetTexture(particleTexture.Id);
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var h = sizes[i] * 0.5f;
            var r = rightAxis * h;
            var u = upAxis * h;
            var c = ToRaylib(colors[i] * tint);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(p.X - r.X + u.X, p.Y - r.Y + u.Y, p.Z - r.Z + u.Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(p.X - r.X - u.X, p.Y - r.Y - u.Y, p.Z - r.Z - u.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(p.X + r.X - u.X, p.Y + r.Y - u.Y, p.Z + r.Z - u.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(p.X + r.X + u.X, p.Y + r.Y + u.Y, p.Z + r.Z + u.Z);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static RlTexture MakeParticleTexture()
    {
        const int Size = 32;
        var pixels = new RlColor[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = ((x + 0.5f) / Size * 2) - 1;
                var dy = ((y + 0.5f) / Size * 2) - 1;
                var alpha = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                pixels[(y * Size) + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(Math.Min(1f, alpha * 2.5f) * 255));
            }
        }

        fixed (RlColor* data = pixels)
        {
            var image = new RlImage { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private static string ReadShader(string name)
    {
        using var stream = typeof(RaylibRenderBackend).Assembly.GetManifestResourceStream("Engine.Shaders." + name)
            ?? throw new InvalidOperationException($"The shader {name} is missing from the engine assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static nint LoadGl(string name)
    {
        foreach (var library in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(library, Assembly.GetExecutingAssembly(), null, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
            {
                return address;
            }
        }

        return 0;
    }

    /// <summary>The lighting uniforms of one shader.</summary>
    private sealed class ShaderUniforms
    {
        private readonly Shader shader;
        private readonly int lightDirection;
        private readonly int lightColor;
        private readonly int ambientColor;
        private readonly int unlit;
        private bool unlitSet;
        private bool unlitValue;

        public ShaderUniforms(Shader shader)
        {
            this.shader = shader;
            lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
            unlit = Raylib.GetShaderLocation(shader, "unlit");
        }

        public void SetLight(PreparedPass pass)
        {
            Raylib.SetShaderValue(shader, lightDirection, Vector3.Normalize(pass.LightDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightColor, new Vector3(pass.LightColor.R, pass.LightColor.G, pass.LightColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambientColor, new Vector3(pass.Ambient.R, pass.Ambient.G, pass.Ambient.B), ShaderUniformDataType.Vec3);
        }

        /// <summary>Writes the flag only when it changes: a uniform write is a driver state change on every draw.</summary>
        public void SetUnlit(bool value)
        {
            if (unlitSet && unlitValue == value)
            {
                return;
            }

            Raylib.SetShaderValue(shader, unlit, value ? 1f : 0f, ShaderUniformDataType.Float);
            unlitValue = value;
            unlitSet = true;
        }
    }
}
