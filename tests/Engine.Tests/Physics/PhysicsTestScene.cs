using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests, each on its own headless engine.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public const float Frame = 0.02f;

    // Frames of one fixed step each, so every frame runs exactly one physics step.
    private readonly EngineHarness host = new(Frame);

    public GameEngine Engine => host.Engine;

    public PhysicsWorld World => Engine.Module<PhysicsWorld>();

    public void StepSeconds(float seconds) => host.StepFrames((int)MathF.Round(seconds / Frame));

    public void Step(int frames = 1) => host.StepFrames(frames);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0, float thickness = 2, float size = 200, int layer = 0)
    {
        var go = new GameObject("ground") { Layer = layer };
        go.Transform.Position = new Vector3(0, top - (thickness / 2), 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, thickness, size);
        return box;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, int layer = 0, float mass = 1)
    {
        var go = new GameObject("ball") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Rigidbody Box(Vector3 position, Vector3 size, int layer = 0, bool kinematic = false)
    {
        var go = new GameObject("box") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public void Dispose() => host.Dispose();
}
