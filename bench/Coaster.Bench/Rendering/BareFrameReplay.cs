using System.Numerics;
using System.Reflection;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Engine.Texture2D;

namespace Coaster.Bench.Rendering;

/// <summary>
/// One frame the engine drew, kept as plain Raylib calls and drawn again without the engine: every camera pass in
/// the engine's order (render textures first, then the screen; clears, matrices, light, meshes with their colours,
/// textures and unlit flags, instanced batches) and every overlay call (rectangles, textures, text, clips).
/// </summary>
/// <remarks>
/// Meshes and textures are the engine's own uploads, so both sides draw the same buffers. Trails, particles and world
/// text are drawn through the backend's own immediate-mode routines from copies of their points: their geometry is
/// made on the fly by any program that draws them, and those routines are little more than the Raylib calls.
/// </remarks>
internal sealed unsafe class BareFrameReplay : IDisposable
{
    private readonly List<Pass> passes = [];
    private readonly List<Overlay> overlays = [];
    private readonly RaylibRenderBackend backend;
    private readonly RlMaterial lit;
    private readonly RlMaterial instanced;
    private readonly Lighting litLighting;
    private readonly Lighting instancedLighting;
    private readonly RlFont font;
    private readonly MethodInfo drawRibbon;
    private readonly MethodInfo drawParticles;
    private readonly object text;
    private readonly MethodInfo drawText;
    private readonly int height;

    /// <summary>Keeps <paramref name="frame"/>, drawn by <paramref name="backend"/>, and its overlays as they draw now.</summary>
    public BareFrameReplay(RaylibRenderBackend backend, RenderFrame frame, int screenHeight)
    {
        this.backend = backend;
        height = screenHeight;
        var flags = BindingFlags.NonPublic | BindingFlags.Instance;
        var upload = typeof(RaylibRenderBackend).GetMethod("Upload", flags)!;
        drawRibbon = typeof(RaylibRenderBackend).GetMethod("DrawRibbon", flags)!;
        drawParticles = typeof(RaylibRenderBackend).GetMethod("DrawParticles", flags)!;
        text = typeof(RaylibRenderBackend).GetField("text", flags)!.GetValue(backend)!;
        drawText = text.GetType().GetMethod("Draw")!;
        font = (RlFont)text.GetType().GetProperty("Font")!.GetValue(text)!;

        lit = Raylib.LoadMaterialDefault();
        lit.Shader = Raylib.LoadShaderFromMemory(BenchWindow.Shader("lit.vs"), BenchWindow.Shader("lit.fs"));
        instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = Raylib.LoadShaderFromMemory(BenchWindow.Shader("lit_instanced.vs"), BenchWindow.Shader("lit.fs"));
        instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced.Shader, "instanceTransform");
        litLighting = new Lighting(lit.Shader);
        instancedLighting = new Lighting(instanced.Shader);

        RlMesh[] Chunks(global::Engine.Mesh mesh, int subMesh) => ((RlMesh[][])upload.Invoke(backend, [mesh])!)[subMesh];
        RlTexture TextureOf(global::Engine.Material m) => m.mainTexture == null ? White : backend.TextureFor(m.mainTexture);
        foreach (var pass in frame.Passes.Where(p => p.Target != null).Concat(frame.Passes.Where(p => p.Target == null)))
        {
            var kept = new Pass(pass, pass.Target == null ? null : (RenderTexture2D)pass.Target.Native!);
            foreach (var draw in pass.Meshes)
            {
                kept.Meshes.Add(new MeshCall(Chunks(draw.Mesh, draw.SubMesh), Matrix4x4.Transpose(draw.Matrix), RaylibRenderBackend.ToRaylib(draw.Material.color), TextureOf(draw.Material), draw.Material.unlit));
            }

            foreach (var draw in pass.Instanced)
            {
                var matrices = new Matrix4x4[draw.Count];
                for (var i = 0; i < draw.Count; i++)
                {
                    matrices[i] = Matrix4x4.Transpose(draw.Buffer[i]);
                }

                kept.Instanced.Add(new InstancedCall(Chunks(draw.Mesh, draw.SubMesh), matrices, RaylibRenderBackend.ToRaylib(draw.Material.color), TextureOf(draw.Material), draw.Material.unlit));
            }

            kept.Ribbons.AddRange(pass.Ribbons.Select(r => r with { Points = [.. r.Points], Widths = [.. r.Widths], Colors = [.. r.Colors] }));
            kept.Particles.AddRange(pass.Particles.Select(p => p with { Positions = [.. p.Positions], Sizes = [.. p.Sizes], Colors = [.. p.Colors] }));
            kept.Texts.AddRange(pass.Texts);
            passes.Add(kept);
        }

        var recorder = new Recorder(this, Raylib.GetScreenWidth(), screenHeight);
        foreach (var overlay in frame.Overlays)
        {
            overlay.DrawOverlay(recorder);
        }
    }

    /// <summary>What the frame holds, for the benchmark's log.</summary>
    public string Summary =>
        $"{passes.Count} passes, {passes.Sum(p => p.Meshes.Count)} meshes, {passes.Sum(p => p.Instanced.Count)} instanced, " +
        $"{passes.Sum(p => p.Ribbons.Count)} trails, {passes.Sum(p => p.Particles.Count)} particle systems, {passes.Sum(p => p.Texts.Count)} world texts, {overlays.Count} overlay calls";

    private static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Draw()
    {
        var screen = false;
        foreach (var pass in passes)
        {
            if (pass.Target is null && !screen)
            {
                Raylib.BeginDrawing();
                screen = true;
                if (pass.Source.ClearFlags != CameraClearFlags.SolidColor)
                {
                    Raylib.ClearBackground(RlColor.Black);
                }
            }

            DrawPass(pass);
        }

        if (!screen)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
        }

        foreach (var call in overlays)
        {
            call.Draw(this);
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(instanced.Shader);
    }

    private void DrawPass(Pass pass)
    {
        var source = pass.Source;
        if (pass.Target is { } target)
        {
            Raylib.BeginTextureMode(target);
        }

        if (source.ClearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(RaylibRenderBackend.ToRaylib(source.Background));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(source.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(source.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        litLighting.Set(source);
        instancedLighting.Set(source);
        foreach (var call in pass.Meshes)
        {
            var map = &lit.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = call.Color;
            map->Texture = call.Texture;
            litLighting.SetUnlit(call.Unlit);
            foreach (var chunk in call.Chunks)
            {
                Raylib.DrawMesh(chunk, lit, call.Matrix);
            }
        }

        foreach (var call in pass.Instanced)
        {
            var map = &instanced.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = call.Color;
            map->Texture = call.Texture;
            instancedLighting.SetUnlit(call.Unlit);
            fixed (Matrix4x4* matrices = call.Matrices)
            {
                foreach (var chunk in call.Chunks)
                {
                    Raylib.DrawMeshInstanced(chunk, instanced, matrices, call.Matrices.Length);
                }
            }
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ribbon in pass.Ribbons)
        {
            drawRibbon.Invoke(backend, [source, ribbon]);
        }

        foreach (var particles in pass.Particles)
        {
            drawParticles.Invoke(backend, [source, particles]);
        }

        foreach (var label in pass.Texts)
        {
            drawText.Invoke(text, [label]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (pass.Target is not null)
        {
            Raylib.EndTextureMode();
        }
    }

    private sealed record Pass(CameraPass Source, RenderTexture2D? Target)
    {
        public List<MeshCall> Meshes { get; } = [];

        public List<InstancedCall> Instanced { get; } = [];

        public List<RibbonDraw> Ribbons { get; } = [];

        public List<ParticleDraw> Particles { get; } = [];

        public List<TextDraw> Texts { get; } = [];
    }

    private readonly record struct MeshCall(RlMesh[] Chunks, Matrix4x4 Matrix, RlColor Color, RlTexture Texture, bool Unlit);

    private readonly record struct InstancedCall(RlMesh[] Chunks, Matrix4x4[] Matrices, RlColor Color, RlTexture Texture, bool Unlit);

    /// <summary>An overlay call in Raylib's y-down screen space, as the engine's canvas turns it.</summary>
    private readonly record struct Overlay(int Kind, Rectangle Rect, Rectangle Source, RlColor Color, RlTexture Texture, string? Text, float Size)
    {
        public void Draw(BareFrameReplay owner)
        {
            switch (Kind)
            {
                case 0:
                    Raylib.DrawRectangleRec(Rect, Color);
                    break;
                case 1:
                    Raylib.DrawTexturePro(Texture, Source, Rect, Vector2.Zero, 0, Color);
                    break;
                case 2:
                    Raylib.DrawTextEx(owner.font, Text!, new Vector2(Rect.X, Rect.Y), Size, Size / 20f, Color);
                    break;
                case 3:
                    Raylib.EndScissorMode();
                    break;
                default:
                    Raylib.BeginScissorMode((int)Rect.X, (int)Rect.Y, (int)Rect.Width, (int)Rect.Height);
                    break;
            }
        }
    }

    /// <summary>Takes the overlays' calls down, clips already nested as the engine's canvas nests them.</summary>
    private sealed class Recorder(BareFrameReplay owner, int width, int height) : OverlayCanvas
    {
        private readonly Stack<Rect> clips = new();

        public override int Width => width;

        public override int Height => height;

        public override void FillRect(Rect rect, global::Engine.Color color) =>
            owner.overlays.Add(new Overlay(0, Flip(rect), default, RaylibRenderBackend.ToRaylib(color), default, null, 0));

        public override void DrawTexture(Texture2D texture, Rect rect, Rect uv, global::Engine.Color tint)
        {
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
            owner.overlays.Add(new Overlay(1, Flip(rect), source, RaylibRenderBackend.ToRaylib(tint), owner.backend.TextureFor(texture), null, 0));
        }

        public override void DrawText(string text, Vector2 position, float size, global::Engine.Color color) =>
            owner.overlays.Add(new Overlay(2, new Rectangle(position.X, owner.height - position.Y - size, 0, 0), default, RaylibRenderBackend.ToRaylib(color), default, text, size));

        public override Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(owner.font, text, size, size / 20f);

        public override void PushClip(Rect rect)
        {
            if (clips.Count > 0)
            {
                var outer = clips.Peek();
                rect = Rect.MinMaxRect(Math.Max(rect.XMin, outer.XMin), Math.Max(rect.YMin, outer.YMin), Math.Min(rect.XMax, outer.XMax), Math.Min(rect.YMax, outer.YMax));
                owner.overlays.Add(new Overlay(3, default, default, default, default, null, 0));
            }

            clips.Push(rect);
            Scissor(rect);
        }

        public override void PopClip()
        {
            if (clips.Count == 0)
            {
                return;
            }

            clips.Pop();
            owner.overlays.Add(new Overlay(3, default, default, default, default, null, 0));
            if (clips.Count > 0)
            {
                Scissor(clips.Peek());
            }
        }

        private Rectangle Flip(Rect r) => new(r.X, owner.height - r.Y - r.Height, r.Width, r.Height);

        private void Scissor(Rect r) =>
            owner.overlays.Add(new Overlay(4, new Rectangle(r.X, owner.height - r.Y - r.Height, Math.Max(0, r.Width), Math.Max(0, r.Height)), default, default, default, null, 0));
    }

    /// <summary>The light uniforms of one shader, set per pass; the unlit flag only when it changes, as the engine does.</summary>
    private sealed class Lighting(Shader shader)
    {
        private readonly int direction = Raylib.GetShaderLocation(shader, "lightDirection");
        private readonly int color = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        private readonly int unlit = Raylib.GetShaderLocation(shader, "unlit");
        private int unlitValue = -1;

        public void Set(CameraPass pass)
        {
            Raylib.SetShaderValue(shader, direction, Vector3.Normalize(pass.LightDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, color, new Vector3(pass.LightColor.R, pass.LightColor.G, pass.LightColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambient, new Vector3(pass.Ambient.R, pass.Ambient.G, pass.Ambient.B), ShaderUniformDataType.Vec3);
        }

        public void SetUnlit(bool value)
        {
            if (unlitValue != (value ? 1 : 0))
            {
                Raylib.SetShaderValue(shader, unlit, value ? 1f : 0f, ShaderUniformDataType.Float);
                unlitValue = value ? 1 : 0;
            }
        }
    }
}
