/*
 * Times one frame drawn by the engine against the same 1,000-cube draw sent straight to Raylib.
 * Each benchmark has its own setup, which opens the window and builds that side's state; one
 * cleanup serves both. On the engine side a behaviour submits the matrices in its late update and
 * the harness step drives the frame, while the bare side repeats one instanced call on objects
 * made in setup. Both take their matrices from the same grid.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Coaster.Bench.Rendering;

/// <summary>
/// One frame of 1,000 instanced cubes, drawn through the engine (camera pass, draw queue, Raylib backend) and by bare
/// Raylib calls with the same shader, mesh and window. Needs a display (Xvfb will do); the goal is at most 1.3x.
/// Each benchmark runs in its own process, so each has its own window.
/// </summary>
[MemoryDiagnoser]
public class InstancedCubesBenchmark
{
    private const int Count = 1000;

    private EngineHarness? engine;
    private Matrix4x4[] matrices = [];
    private Matrix4x4[] transposed = [];
    private Raylib_cs.Mesh bareMesh;
    private Raylib_cs.Material bareMaterial;
    private Shader bareShader;
    private Camera3D bareCamera;

    [GlobalSetup(Target = nameof(ThroughEngine))]
    public void SetUpEngine()
    {
        BenchWindow.Open();
        engine = new EngineHarness();
        engine.Engine.Module<RenderModule>().UseBackend(new RaylibRenderBackend(engine.Engine));
        engine.Engine.Module<RenderModule>().SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 12, -18);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        var drawer = new GameObject("Cubes").AddComponent<CubeDrawer>();
        drawer.matrices = Grid();
        // Runs the first frames here, so one-time work such as creating the drawer's material
        // stays out of the measurement.
        engine.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetUpBare()
    {
        BenchWindow.Open();
        matrices = Grid();
        // System.Numerics keeps the translation in the fourth row and Raylib in the fourth column,
        // so the bare call needs transposed copies.
        transposed = [.. matrices.Select(Matrix4x4.Transpose)];
        bareMesh = Raylib.GenMeshCube(1, 1, 1);
        bareShader = Raylib.LoadShaderFromMemory(BenchWindow.Shader("lit_instanced.vs"), BenchWindow.Shader("lit.fs"));
        unsafe
        {
            // Raylib's instanced draw takes the location of the per-instance matrix attribute from
            // this slot.
            bareShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(bareShader, "instanceTransform");
        }

        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        bareCamera = new Camera3D(new Vector3(0, 12, 18), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(48, 77, 120, 255));
        Raylib.BeginMode3D(bareCamera);
        Raylib.DrawMeshInstanced(bareMesh, bareMaterial, transposed, Count);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void ThroughEngine() => engine!.Step();

    [GlobalCleanup]
    public void CleanUp()
    {
        // Null after a bare run. The engine goes first, while the window's graphics context still
        // exists.
        engine?.Dispose();
        Raylib.CloseWindow();
    }

    private static Matrix4x4[] Grid()
    {
        var result = new Matrix4x4[Count];
        for (var i = 0; i < Count; i++)
        {
            // Forty columns by 25 rows, 0.5 apart: i = 41 is column 1, row 1, at (-9.5, 0, -5.5).
            // Scaling first leaves the translation unscaled.
            result[i] = Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(((i % 40) - 20) * 0.5f, 0, ((i / 40) - 12) * 0.5f);
        }

        return result;
    }



    private sealed class CubeDrawer : Behaviour
    {
        public Matrix4x4[] matrices = [];
        private EngineMaterial? material;

        protected override void LateUpdate()
        {
            if (material == null)
            {
                material = new EngineMaterial(new EngineColor(0.95f, 0.6f, 0.25f));
            }

            Graphics.DrawMeshInstanced(Primitives.GetMesh(PrimitiveType.Cube), 0, material, matrices);
        }
    }
}
