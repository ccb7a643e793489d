/*
 * Builds the engines, cameras and cubes used by the drawing tests and finds a camera's recorded
 * pass. An engine is created first, objects are added, the engine is stepped, and only then does
 * PassOf have a frame to read.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Small scene helpers for the drawing tests, and their engines.</summary>
internal static class TestEngines
{
    public const double Frame = 1.0 / 60.0;

    public static TestEngine Create() => new();

    public static Camera Camera(Vector3 position, Quaternion rotation, bool main = true)
    {
        var go = new GameObject("Camera");
        if (main)
        {
            // The type is written with its namespace because the method of the same name hides it
            // here.
            go.Tag = Engine.Camera.MainCameraTag;
        }

        go.Transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    public static MeshRenderer Cube(Vector3 position, int layer = 0, Material? material = null)
    {
        var go = Primitives.CreatePrimitive(PrimitiveType.Cube);
        go.Layer = layer;
        go.Transform.Position = position;
        var renderer = go.GetComponent<MeshRenderer>()!;
        if (material != null)
        {
            renderer.SharedMaterial = material;
        }

        return renderer;
    }

    public static RenderModule Render(EngineHarness engine) => engine.Engine.Module<RenderModule>();

    public static CameraPass PassOf(EngineHarness engine, Camera camera) =>
        Render(engine).LastFrame.Passes.Single(p => ReferenceEquals(p.Camera, camera));
}
