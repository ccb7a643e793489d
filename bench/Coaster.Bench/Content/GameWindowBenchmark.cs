using BenchmarkDotNet.Attributes;
using Coaster.Bench.Rendering;
using Coaster.Content;
using Engine;
using Raylib_cs;
using Texture2D = Engine.Texture2D;

namespace Coaster.Bench.Content;

/// <summary>
/// One window frame of the game scene (the whole frame: game, physics, UI and drawing), for the first level's train
/// and the full one, riding and after the crash, against bare Raylib drawing again everything the engine drew in those
/// same frames (every camera pass and the overlays, see <see cref="BareFrameReplay"/>). Needs a display; the goal is at most
/// 1.10x. Each iteration starts from the same moment of a ride (the game is ridden there again with drawing switched
/// off, the last ride collected as a player does), and iteration n of every side has ride n's frames. Each benchmark
/// runs in its own process, so each has its own window. The engine's side draws as the window host does, on a drawing
/// thread of its own while the next frame steps; the bare side draws on the benchmark's thread.
/// <see cref="WithoutDrawing"/> steps the same frames with the draw lists built but not drawn: the part of a window frame
/// the bare side does not do by definition (game, physics, draw lists).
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
    private BareFrameReplay? replay;
    private int nextFrame;
    private bool summaryShown;

    [Params(Train.FirstLevel, Train.Full)]
    public Train Train { get; set; }

    [Params(RidePhase.Riding, RidePhase.Crashed)]
    public RidePhase Phase { get; set; }

    [GlobalSetup(Targets = [nameof(ThroughEngine), nameof(WithoutDrawing)])]
    public void SetUpEngine() => engine = Game(drawOnOwnThread: true);

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetUpBare()
    {
        // The bare side draws on this thread, so the engine that makes its frames must leave the GL context here.
        engine = Game(drawOnOwnThread: false);
        replay = new BareFrameReplay(backend!, Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Rides to the measured moment as the engine's side does before the same iteration, and keeps the frames it draws
    /// there: rides differ from one to the next (the seed moves on, money and ads change the screen), so each iteration
    /// of both sides has the same ride's frames.
    /// </summary>
    [IterationSetup(Target = nameof(BareRaylib))]
    public void ToKeptFrames()
    {
        ToPhase();
        replay!.Clear();
        var picture = new Texture2D(2, 2);
        for (var i = 0; i < Frames; i++)
        {
            if (i == Frames - 1)
            {
                backend!.CaptureNextFrame(picture);
            }

            engine!.Step();
            replay.Add(capture!.LastFrame!);
        }

        // A replay that draws less than the engine did (overlays through a camera's matrices, say) is no baseline.
        var differing = replay.DifferingPixels(Frames - 1, picture);
        EngineObject.Destroy(picture);
        if (differing != 0)
        {
            throw new InvalidOperationException($"The bare side's picture of the last frame differs from the engine's in {differing} pixels.");
        }

        if (!summaryShown)
        {
            Console.WriteLine($"// The bare side draws {replay.Summary}; its last frame matches the engine's pixel for pixel.");
            summaryShown = true;
        }

        nextFrame = 0;
    }

    /// <summary>Rides the game to the measured moment again, drawing nothing on the way.</summary>
    [IterationSetup(Target = nameof(ThroughEngine))]
    public void ToMeasuredFrames() => ToPhase();

    [IterationSetup(Target = nameof(WithoutDrawing))]
    public void ToMeasuredFramesUndrawn()
    {
        ToPhase();
        capture!.Drawing = false;
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib() => replay!.Draw(nextFrame++);

    [Benchmark]
    public void ThroughEngine() => engine!.Step();

    [Benchmark]
    public void WithoutDrawing() => engine!.Step();

    [GlobalCleanup]
    public void CleanUp()
    {
        replay?.Dispose();
        engine?.Dispose();
        Raylib.CloseWindow();
    }

    private EngineHarness Game(bool drawOnOwnThread)
    {
        BenchWindow.Open();
        var host = new EngineHarness(1.0 / 60, seed: 1, captureLog: false);
        backend = new RaylibRenderBackend(host.Engine, drawOnOwnThread);
        if (backend.DrawsOnOwnThread != drawOnOwnThread)
        {
            throw new InvalidOperationException("The window's GL context could not move to a drawing thread of its own.");
        }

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
        RideReset.ToMenu(host);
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

    /// <summary>Draws through the window's backend (while drawing is on) and keeps the last frame, so the bare side can copy it.</summary>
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
