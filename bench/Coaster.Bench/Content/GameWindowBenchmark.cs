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
/// One window frame of the game scene (the whole frame: game, physics, UI and drawing), for the first level's train
/// and the full one, riding and after the crash, against bare Raylib replaying that phase's camera pass (the same
/// meshes with the same shader, matrices and camera). Needs a display; the goal is at most 1.10x. Each iteration
/// starts from the same moment of a ride (the game is ridden there again with drawing switched off), so every
/// iteration measures the same frames. Each benchmark runs in its own process, so each has its own window.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames, 1)]
[WarmupCount(2)]
[IterationCount(12)]
public class GameWindowBenchmark
{
    /// <summary>Frames measured per iteration.</summary>
    private const int Frames = 100;

    /// <summary>Riding frames measured start this far into the ride; the full train crashes after about 360.</summary>
    private const int RideFrames = 120;

    /// <summary>Crashed frames measured start this far after the crash, in the tumbling pile.</summary>
    private const int CrashFrames = 150;

    private EngineHarness? engine;
    private RaylibRenderBackend? backend;
    private CapturingBackend? capture;
    private readonly List<(RlMesh[] Chunks, Matrix4x4 Matrix, RlColor Color)> draws = [];
    private RlMaterial bareMaterial;
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private RlColor background;

    [Params(Train.FirstLevel, Train.Full)]
    public Train Train { get; set; }

    [Params(RidePhase.Riding, RidePhase.Crashed)]
    public RidePhase Phase { get; set; }

    [GlobalSetup(Target = nameof(ThroughEngine))]
    public void SetUpEngine() => engine = Game();

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetUpBare()
    {
        engine = Game();
        ToPhase();
        capture!.Drawing = true;
        engine.Step();
        var pass = capture.LastFrame!.Passes.Single(p => p.Target == null);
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

    /// <summary>Rides the game to the measured moment again, drawing nothing on the way.</summary>
    [IterationSetup(Target = nameof(ThroughEngine))]
    public void ToMeasuredFrames() => ToPhase();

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

    [Benchmark]
    public void ThroughEngine() => engine!.Step();

    [GlobalCleanup]
    public void CleanUp()
    {
        engine?.Dispose();
        Raylib.CloseWindow();
    }

    private EngineHarness Game()
    {
        BenchWindow.Open();
        var host = new EngineHarness(1.0 / 60, seed: 1, captureLog: false);
        backend = new RaylibRenderBackend(host.Engine);
        capture = new CapturingBackend(backend);
        host.Engine.Module<RenderModule>().UseBackend(capture);
        host.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        SceneList.Register(host.Engine);
        TrainData.Store(Train);
        host.Engine.Scenes.Load(GameScene.Name);
        host.StepFrames(90);
        if (Rollercoaster.instance!.numPassengers != TrainData.Riders(Train))
        {
            throw new InvalidOperationException($"The train carries {Rollercoaster.instance.numPassengers} riders, not {TrainData.Riders(Train)}.");
        }

        return host;
    }

    /// <summary>Starts a ride from the menu and steps to the phase's first measured frame without drawing.</summary>
    private void ToPhase()
    {
        var host = engine!;
        capture!.Drawing = false;
        if (GameEvents.state != GameEvents.State.MENU)
        {
            // A reset mid-ride leaves the next ride without its start: finish this one first.
            for (var i = 0; i < 3000 && GameEvents.state != GameEvents.State.COMPLETE; i++)
            {
                host.Step();
            }

            GameEvents.EnterReset();
            host.Step();
        }

        GameEvents.EnterGameplay();
        if (Phase == RidePhase.Riding)
        {
            host.StepFrames(RideFrames);
        }
        else
        {
            for (var i = 0; i < 3000 && !Rollercoaster.instance!.isCrashed; i++)
            {
                host.Step();
            }

            host.StepFrames(CrashFrames);
        }

        if (Rollercoaster.instance!.isCrashed != (Phase == RidePhase.Crashed))
        {
            throw new InvalidOperationException($"The ride is not {Phase} where the measured frames start.");
        }

        capture.Drawing = true;
    }

    /// <summary>Draws through the window's backend (while drawing is on) and keeps the last frame, so the bare side can copy its camera pass.</summary>
    private sealed class CapturingBackend(RaylibRenderBackend inner) : IRenderBackend
    {
        public RenderFrame? LastFrame { get; private set; }

        public bool Drawing { get; set; } = true;

        public void RenderFrame(RenderFrame frame)
        {
            LastFrame = frame;
            if (Drawing)
            {
                inner.RenderFrame(frame);
            }
        }

        public void RenderPass(CameraPass pass) => inner.RenderPass(pass);

        public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY) => inner.ReadPixels(source, rect, destination, destX, destY);

        public void Release(RenderTexture texture) => inner.Release(texture);

        public void ResizeScreen(int width, int height) => inner.ResizeScreen(width, height);

        public void Dispose() => inner.Dispose();
    }
}
