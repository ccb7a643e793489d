using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Draws camera passes with Raylib into the window or render textures. The engine's row-vector matrices go to Raylib
/// transposed (Raylib stores its column-vector matrices row by row); the projection maps the engine's left-handed
/// camera space to GL's clip space, and uploads reverse the triangle winding.
/// Needs a Raylib window (hidden is fine) and runs on its thread.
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
    private Matrix4x4[] instanceScratch = new Matrix4x4[1024];
    private Vector3[] left = new Vector3[64];
    private Vector3[] right = new Vector3[64];
    private Texture2D? screenshotTarget;
    private bool disposed;

    public RaylibRenderBackend(GameEngine engine)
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
    }

    /// <summary>Frames drawn so far, for the frame-time overlay and tests.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Copies the next frame's screen into a texture, just before it is shown.</summary>
    public void CaptureNextFrame(Texture2D target) => screenshotTarget = target;

    public void RenderFrame(RenderFrame frame)
    {
        DropStale();
        foreach (var pass in frame.Passes)
        {
            if (pass.Target != null)
            {
                DrawPass(pass);
            }
        }

        Raylib.BeginDrawing();
        try
        {
            var any = false;
            foreach (var pass in frame.Passes)
            {
                if (pass.Target == null)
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

            canvas.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
            if (!ReferenceEquals(screenshotTarget, null))
            {
                // Overlay shapes wait in Raylib's batch until something flushes it; the capture must see them.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                CopyImage(image, screenshotTarget, topFirst: true);
                Raylib.UnloadImage(image);
                screenshotTarget = null;
            }
        }
        finally
        {
            // Always close the frame, so a failing pass cannot leave Raylib mid-frame.
            Raylib.EndDrawing();
            FramesDrawn++;
        }
    }

    public void RenderPass(CameraPass pass)
    {
        if (pass.Target == null)
        {
            // A screen camera rendered on demand shows with the next frame.
            return;
        }

        DrawPass(pass);
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Native is RenderTexture2D target)
        {
            Raylib.UnloadRenderTexture(target);
        }

        texture.Native = null;
    }

    public void ResizeScreen(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        UnloadUploads();
        text.Dispose();
        Raylib.UnloadTexture(particleTexture);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(instancedShader);
    }

    internal static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private void DrawPass(CameraPass pass)
    {
        if (pass.Target != null)
        {
            Raylib.BeginTextureMode(EnsureTarget(pass.Target));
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
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        litUniforms.SetLight(pass);
        instancedUniforms.SetLight(pass);
        foreach (var draw in pass.Meshes)
        {
            var chunks = Upload(draw.Mesh)[draw.SubMesh];
            SetMaterial(litMaterial, litUniforms, draw.Material);
            foreach (var chunk in chunks)
            {
                Raylib.DrawMesh(chunk, litMaterial, Matrix4x4.Transpose(draw.Matrix));
            }
        }

        foreach (var draw in pass.Instanced)
        {
            var chunks = Upload(draw.Mesh)[draw.SubMesh];
            SetMaterial(instancedMaterial, instancedUniforms, draw.Material);
            if (instanceScratch.Length < draw.Count)
            {
                instanceScratch = new Matrix4x4[Math.Max(draw.Count, instanceScratch.Length * 2)];
            }

            for (var i = 0; i < draw.Count; i++)
            {
                instanceScratch[i] = Matrix4x4.Transpose(draw.Buffer[i]);
            }

            fixed (Matrix4x4* matrices = instanceScratch)
            {
                foreach (var chunk in chunks)
                {
                    Raylib.DrawMeshInstanced(chunk, instancedMaterial, matrices, draw.Count);
                }
            }
        }

        // See-through things after the solid ones: both sides, depth tested but not written.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ribbon in pass.Ribbons)
        {
            DrawRibbon(pass, ribbon);
        }

        foreach (var particles in pass.Particles)
        {
            DrawParticles(pass, particles);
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

        if (pass.Target != null)
        {
            Raylib.EndTextureMode();
        }
    }

    private void SetMaterial(RlMaterial target, ShaderUniforms uniforms, Material material)
    {
        var map = &target.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(material.color);
        map->Texture = material.mainTexture == null ? WhiteTexture : UploadTexture(material.mainTexture);
        uniforms.SetUnlit(material.unlit);
    }

    private static RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawRibbon(CameraPass pass, RibbonDraw ribbon)
    {
        var n = ribbon.Count;
        if (n < 2)
        {
            return;
        }

        if (left.Length < n)
        {
            left = new Vector3[n * 2];
            right = new Vector3[n * 2];
        }

        var forward = Vector3.Transform(Vector3.UnitZ, pass.CameraRotation);
        Ribbon.Edges(ribbon.Points.AsSpan(0, n), ribbon.Widths.AsSpan(0, n), pass.CameraPosition, pass.Camera.Orthographic, forward, left, right);
        var tint = ribbon.Material.color;
        var segments = ribbon.Loop ? n : n - 1;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            var a = ToRaylib(ribbon.Colors[i] * tint);
            var b = ToRaylib(ribbon.Colors[j] * tint);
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

    private void DrawParticles(CameraPass pass, ParticleDraw draw)
    {
        var rightAxis = Vector3.Transform(Vector3.UnitX, pass.CameraRotation);
        var upAxis = Vector3.Transform(Vector3.UnitY, pass.CameraRotation);
        var tint = draw.Material.color;
        Rlgl.SetTexture(particleTexture.Id);
        for (var i = 0; i < draw.Count; i++)
        {
            var p = draw.Positions[i];
            var h = draw.Sizes[i] * 0.5f;
            var r = rightAxis * h;
            var u = upAxis * h;
            var c = ToRaylib(draw.Colors[i] * tint);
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

        public void SetLight(CameraPass pass)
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
