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
/// Frames the engine drew, kept as plain Raylib calls and drawn again without the engine: every camera pass in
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
    private readonly List<Frame> frames = [];
    private readonly RaylibRenderBackend backend;
    private readonly RlMaterial lit;
    private readonly RlMaterial instanced;
    private readonly Lighting litLighting;
    private readonly Lighting instancedLighting;
    private readonly RlFont font;
    private readonly RaylibText text;
    private readonly Func<global::Engine.Mesh, RlMesh[][]> upload;
    private readonly int height;

    /// <summary>Draws with the uploads, routines and font of <paramref name="backend"/>, on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public BareFrameReplay(RaylibRenderBackend backend, int screenHeight)
    {
        this.backend = backend;
        height = screenHeight;
        var flags = BindingFlags.NonPublic | BindingFlags.Instance;
        upload = typeof(RaylibRenderBackend).GetMethod("Upload", flags)!.CreateDelegate<Func<global::Engine.Mesh, RlMesh[][]>>(backend);
        text = (RaylibText)typeof(RaylibRenderBackend).GetField("text", flags)!.GetValue(backend)!;
        font = text.Font;

        lit = Raylib.LoadMaterialDefault();
        lit.Shader = Raylib.LoadShaderFromMemory(BenchWindow.Shader("lit.vs"), BenchWindow.Shader("lit.fs"));
        instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = Raylib.LoadShaderFromMemory(BenchWindow.Shader("lit_instanced.vs"), BenchWindow.Shader("lit.fs"));
        instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced.Shader, "instanceTransform");
        litLighting = new Lighting(lit.Shader);
        instancedLighting = new Lighting(instanced.Shader);
    }

    /// <summary>The frames kept.</summary>
    public int Count => frames.Count;

    /// <summary>What the frames hold, for the benchmark's log.</summary>
    public string Summary =>
        $"{frames.Count} frames of {frames.Average(f => f.Passes.Count):F1} passes, {frames.Average(f => f.Passes.Sum(p => p.Meshes.Count)):F0} meshes, " +
        $"{frames.Average(f => f.Passes.Sum(p => p.Instanced.Count)):F0} instanced, {frames.Average(f => f.Passes.Sum(p => p.Ribbons.Count)):F1} trails, " +
        $"{frames.Average(f => f.Passes.Sum(p => p.Particles.Count)):F1} particle systems, {frames.Average(f => f.Passes.Sum(p => p.Texts.Count)):F0} world texts " +
        $"and {frames.Average(f => f.Overlays.Count):F0} overlay calls on average";

    private static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Keeps <paramref name="frame"/>, just drawn, and its overlays as they draw now. The camera passes are kept by
    /// reference: the engine must not step again before the frames are replayed.
    /// </summary>
    public void Add(RenderFrame frame)
    {
        var kept = new Frame();
        RlMesh[] Chunks(global::Engine.Mesh mesh, int subMesh) => upload(mesh)[subMesh];
        RlTexture TextureOf(global::Engine.Material m) => m.mainTexture == null ? White : backend.TextureFor(m.mainTexture);
        foreach (var pass in frame.Passes.Where(p => p.Target != null).Concat(frame.Passes.Where(p => p.Target == null)))
        {
            var copy = new Pass(Snapshot(pass), pass.Target == null ? null : (RenderTexture2D)pass.Target.Native!);
            foreach (var draw in pass.Meshes)
            {
                copy.Meshes.Add(new MeshCall(Chunks(draw.Mesh, draw.SubMesh), Matrix4x4.Transpose(draw.Matrix), RaylibRenderBackend.ToRaylib(draw.Material.color), TextureOf(draw.Material), draw.Material.unlit));
            }

            foreach (var draw in pass.Instanced)
            {
                var matrices = new Matrix4x4[draw.Count];
                for (var i = 0; i < draw.Count; i++)
                {
                    matrices[i] = Matrix4x4.Transpose(draw.Buffer[i]);
                }

                copy.Instanced.Add(new InstancedCall(Chunks(draw.Mesh, draw.SubMesh), matrices, RaylibRenderBackend.ToRaylib(draw.Material.color), TextureOf(draw.Material), draw.Material.unlit));
            }

            copy.Ribbons.AddRange(pass.Ribbons.Select(r => r with { Points = [.. r.Points], Widths = [.. r.Widths], Colors = [.. r.Colors] }));
            copy.Particles.AddRange(pass.Particles.Select(p => p with { Positions = [.. p.Positions], Sizes = [.. p.Sizes], Colors = [.. p.Colors] }));
            // A label's characters may be its own buffer, written again when its text changes.
            copy.Texts.AddRange(pass.Texts.Select(t => t with { Text = t.Text.ToArray() }));
            kept.Passes.Add(copy);
        }

        var recorder = new Recorder(this, kept.Overlays, Raylib.GetScreenWidth(), height);
        foreach (var overlay in frame.Overlays)
        {
            overlay.DrawOverlay(recorder);
        }

        frames.Add(kept);
    }

    /// <summary>Forgets the kept frames, before the frames of another ride are kept.</summary>
    public void Clear() => frames.Clear();

    /// <summary>Draws kept frame <paramref name="index"/> as one window frame.</summary>
    public void Draw(int index) => Draw(index, null);

    /// <summary>
    /// Draws kept frame <paramref name="index"/> and counts the pixels of the screen that differ from
    /// <paramref name="picture"/>, the engine's own capture of that frame: a fair replay differs in none.
    /// </summary>
    public int DifferingPixels(int index, Texture2D picture) => Draw(index, picture);

    private int Draw(int index, Texture2D? picture)
    {
        var frame = frames[index];
        var screen = false;
        foreach (var pass in frame.Passes)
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

        foreach (var call in frame.Overlays)
        {
            call.Draw(this);
        }

        var differing = ReferenceEquals(picture, null) ? 0 : DifferingPixels(picture);
        Raylib.EndDrawing();
        return differing;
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

        // The overlays after the passes draw in the screen's own matrices, which the camera's must not replace.
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenView = Rlgl.GetMatrixModelview();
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
            backend.DrawRibbon(ribbon.Points.AsSpan(0, ribbon.Count), ribbon.Widths.AsSpan(0, ribbon.Count), ribbon.Colors.AsSpan(0, ribbon.Count), ribbon.Material.color, ribbon.Loop, source.CameraPosition, source.CameraRotation, source.Camera.Orthographic);
        }

        foreach (var particles in pass.Particles)
        {
            backend.DrawParticles(particles.Positions.AsSpan(0, particles.Count), particles.Sizes.AsSpan(0, particles.Count), particles.Colors.AsSpan(0, particles.Count), particles.Material.color, source.CameraRotation);
        }

        foreach (var label in pass.Texts)
        {
            text.Draw(label);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenView);
        if (pass.Target is not null)
        {
            Raylib.EndTextureMode();
        }
    }

    private static int DifferingPixels(Texture2D picture)
    {
        // Shapes still in Raylib's batch are on the screen only once it is flushed, as in the engine's capture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width != picture.Width || image.Height != picture.Height)
            {
                return image.Width * image.Height;
            }

            var colors = Raylib.LoadImageColors(image);
            try
            {
                // The screen reads top row first, the engine's texture keeps its rows bottom first.
                var row = image.Width * 4;
                var screen = new ReadOnlySpan<byte>(colors, row * image.Height);
                var drawn = picture.RawPixels;
                var differing = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    var top = screen.Slice(y * row, row);
                    var bottom = drawn.Slice((image.Height - 1 - y) * row, row);
                    for (var x = 0; x < row; x += 4)
                    {
                        if (!top.Slice(x, 4).SequenceEqual(bottom.Slice(x, 4)))
                        {
                            differing++;
                        }
                    }
                }

                return differing;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A copy of what drawing reads from a pass: the engine fills the same pass objects again next frame.</summary>
    private static CameraPass Snapshot(CameraPass pass)
    {
        var copy = new CameraPass();
        foreach (var property in typeof(CameraPass).GetProperties().Where(p => p.CanWrite))
        {
            property.SetValue(copy, property.GetValue(pass));
        }

        return copy;
    }

    private sealed class Frame
    {
        public List<Pass> Passes { get; } = [];

        public List<Overlay> Overlays { get; } = [];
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
    private sealed class Recorder(BareFrameReplay owner, List<Overlay> overlays, int width, int height) : OverlayCanvas
    {
        private readonly Stack<Rect> clips = new();

        public override int Width => width;

        public override int Height => height;

        public override void FillRect(Rect rect, global::Engine.Color color) =>
            overlays.Add(new Overlay(0, Flip(rect), default, RaylibRenderBackend.ToRaylib(color), default, null, 0));

        public override void DrawTexture(Texture2D texture, Rect rect, Rect uv, global::Engine.Color tint)
        {
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
            overlays.Add(new Overlay(1, Flip(rect), source, RaylibRenderBackend.ToRaylib(tint), owner.backend.TextureFor(texture), null, 0));
        }

        public override void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, global::Engine.Color color) =>
            overlays.Add(new Overlay(2, new Rectangle(position.X, owner.height - position.Y - size, 0, 0), default, RaylibRenderBackend.ToRaylib(color), default, text.ToString(), size));

        public override Vector2 MeasureText(ReadOnlySpan<char> text, float size) => Raylib.MeasureTextEx(owner.font, text.ToString(), size, size / 20f);

        public override void PushClip(Rect rect)
        {
            if (clips.Count > 0)
            {
                var outer = clips.Peek();
                rect = Rect.MinMaxRect(Math.Max(rect.XMin, outer.XMin), Math.Max(rect.YMin, outer.YMin), Math.Min(rect.XMax, outer.XMax), Math.Min(rect.YMax, outer.YMax));
                overlays.Add(new Overlay(3, default, default, default, default, null, 0));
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
            overlays.Add(new Overlay(3, default, default, default, default, null, 0));
            if (clips.Count > 0)
            {
                Scissor(clips.Peek());
            }
        }

        private Rectangle Flip(Rect r) => new(r.X, owner.height - r.Y - r.Height, r.Width, r.Height);

        private void Scissor(Rect r) =>
            overlays.Add(new Overlay(4, new Rectangle(r.X, owner.height - r.Y - r.Height, Math.Max(0, r.Width), Math.Max(0, r.Height)), default, default, default, null, 0));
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
