using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Coaster.Bench.Rendering;
using Coaster.Content;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Texture2D = Engine.Texture2D;

namespace Coaster.Bench.Content;

/// <summary>
/// One window frame of the game scene mid-ride (the whole frame: game, physics, UI and drawing), against bare Raylib
/// drawing the same meshes with the same shader, matrices and camera as that frame's camera pass. Needs a display;
/// the goal is at most 1.3x. Each benchmark runs in its own process, so each has its own window.
/// </summary>
[MemoryDiagnoser]
public class GameWindowBenchmark
{
    private EngineHarness? engine;
    private RaylibRenderBackend? backend;
    private CapturingBackend? capture;
    private readonly List<(RlMesh[] Chunks, Matrix4x4 Matrix, RlColor Color)> draws = [];
    private RlMaterial bareMaterial;
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private RlColor background;

    [GlobalSetup(Target = nameof(ThroughEngine))]
    public void SetUpEngine() => engine = Ride();

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetUpBare()
    {
        engine = Ride();
        var pass = capture!.LastFrame!.Passes.Single(p => p.Target == null);
        view = Matrix4x4.Transpose(pass.View);
        projection = Matrix4x4.Transpose(pass.Projection);
        background = RaylibRenderBackend.ToRaylib(pass.Background);

        // The engine's own uploads of the same meshes, so both sides draw identical buffers.
        var upload = typeof(RaylibRenderBackend).GetMethod("Upload", BindingFlags.NonPublic | BindingFlags.Instance)!;
        foreach (var draw in pass.Meshes)
        {
            var chunks = ((RlMesh[][])upload.Invoke(backend, [draw.Mesh])!)[draw.SubMesh];
            draws.Add((chunks, Matrix4x4.Transpose(draw.Matrix), RaylibRenderBackend.ToRaylib(draw.Material.Color)));
        }

        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = Raylib.LoadShaderFromMemory(BenchWindow.Shader("lit.vs"), BenchWindow.Shader("lit.fs"));
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        foreach (var (chunks, matrix, color) in draws)
        {
            bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            foreach (var chunk in chunks)
            {
                Raylib.DrawMesh(chunk, bareMaterial, matrix);
            }
        }

        Raylib.EndDrawing();
    }

    /// <summary>A frame on the way down; at the crash the ride starts again, so every frame measured is before one.</summary>
    [Benchmark]
    public void ThroughEngine()
    {
        engine!.Step();
        if (Rollercoaster.instance!.isCrashed)
        {
            GameEvents.EnterReset();
            engine.Step();
            GameEvents.EnterGameplay();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        engine?.Dispose();
        Raylib.CloseWindow();
    }

    private EngineHarness Ride()
    {
        BenchWindow.Open();
        var host = new EngineHarness(1.0 / 60, seed: 1, captureLog: false);
        backend = new RaylibRenderBackend(host.Engine);
        capture = new CapturingBackend(backend);
        host.Engine.Module<RenderModule>().UseBackend(capture);
        host.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        SceneList.Register(host.Engine);

        // A returning player: no consent popup pauses the measured frames.
        Coaster.Sdk.StoredConsent.GrantAll();
        host.Engine.Scenes.Load(GameScene.Name);
        host.StepFrames(90);
        GameEvents.EnterGameplay();
        host.StepFrames(300);
        return host;
    }


    /// <summary>Draws through the window's backend and keeps the last frame, so the bare side can copy its camera pass.</summary>
    private sealed class CapturingBackend(RaylibRenderBackend inner) : IRenderBackend
    {
        public RenderFrame? LastFrame { get; private set; }

        public void RenderFrame(RenderFrame frame)
        {
            LastFrame = frame;
            inner.RenderFrame(frame);
        }

        public void RenderPass(CameraPass pass) => inner.RenderPass(pass);

        public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY) => inner.ReadPixels(source, rect, destination, destX, destY);

        public void Release(RenderTexture texture) => inner.Release(texture);

        public void ResizeScreen(int width, int height) => inner.ResizeScreen(width, height);

        public void Dispose() => inner.Dispose();
    }
}
