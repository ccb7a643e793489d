/*
 * Puts one example of several rendering features side by side, so that they can be checked in a
 * single view. Build creates everything in one straight pass, and its parts are independent of one
 * another, apart from the camera being aimed at the middle of the group. Shape covers the four
 * plain primitives; the line, comet, fountain and texts are set up inline because each needs its
 * own component. Movement comes from attached components such as Orbit and InstancedCubeField, not
 * from code here.
 */
using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The development scene: lit primitives on a ground plane, a line, a comet with a trail, a fountain of particles,
/// world-space text and a waving field of 1,000 instanced cubes.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.53f, 0.74f, 0.92f);
        camera.FieldOfView = 60;
        cameraObject.Transform.Position = new Vector3(0, 6, -12);
        cameraObject.Transform.LookAt(new Vector3(0, 1.5f, 3));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        // The plane is 10 units wide before scaling, so this makes it 20 by 30; centred at z = 8
        // it runs from -7 to 23, under the fountain in front and the cube field behind.
        ground.Transform.LocalScale = new Vector3(2, 1, 3);
        ground.Transform.Position = new Vector3(0, 0, 8);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.35f, 0.62f, 0.32f)) { Name = "Grass" };

        // Each height is half of the shape's scaled height, so the four rest on the ground: 0.5
        // for the unit cube, 0.6 for the sphere scaled by 1.2, 1 for the capsule and 0.75 for the
        // cylinder, two units tall before its scale. Change scale and y together.
        Shape(PrimitiveType.Cube, new Vector3(-3, 0.5f, 0), new Color(0.9f, 0.25f, 0.2f), Rotations.Euler(0, 30, 0));
        Shape(PrimitiveType.Sphere, new Vector3(-1, 0.6f, 0), new Color(0.95f, 0.8f, 0.2f), Quaternion.Identity, 1.2f);
        Shape(PrimitiveType.Capsule, new Vector3(1, 1, 0), new Color(0.25f, 0.45f, 0.95f), Quaternion.Identity);
        Shape(PrimitiveType.Cylinder, new Vector3(3, 0.75f, 0), new Color(0.7f, 0.35f, 0.85f), Quaternion.Identity, 0.75f);

        var field = new GameObject("Cube Field").AddComponent<InstancedCubeField>();
        field.Transform.Position = new Vector3(0, 0, 9);

        var track = new GameObject("Track").AddComponent<LineRenderer>();
        var points = new Vector3[24];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by the last index makes t run from 0 to 1 with both ends included, and the
            // cast avoids integer division. It needs at least two points, since a single one would
            // divide zero by zero.
            var t = i / (float)(points.Length - 1);
            // One full sine wave along the line: it starts at (-4.5, 2.2, -2.5), rises to about
            // 3.4 a quarter of the way, dips to about 1 at three quarters and ends at (4.5, 2.2,
            // -1).
            points[i] = new Vector3(-4.5f + (9 * t), 2.2f + (1.2f * MathF.Sin(t * MathF.PI * 2)), -2.5f + (1.5f * t));
        }

        track.SetPositions(points);
        track.StartWidth = 0.12f;
        track.EndWidth = 0.12f;
        track.StartColor = new Color(1, 1, 1);
        track.EndColor = new Color(1, 0.5f, 0.1f);
        track.SharedMaterial = new Material(Color.White) { Name = "Track", unlit = true };

        var comet = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        comet.Name = "Comet";
        comet.Transform.LocalScale = new Vector3(0.35f);
        comet.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.3f, 0.95f, 1f)) { Name = "Comet" };
        var orbit = comet.AddComponent<Orbit>();
        // No start position is set on the comet, as Orbit is given the centre to move it around.
        orbit.center = new Vector3(0, 4.2f, 1);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.3f;
        trail.StartColor = new Color(0.3f, 0.95f, 1f);
        // The same colour with zero alpha, so the tail fades out without changing hue.
        trail.EndColor = new Color(0.3f, 0.95f, 1f, 0);
        trail.SharedMaterial = new Material(Color.White) { Name = "Trail", unlit = true };

        var fountain = new GameObject("Fountain").AddComponent<ParticleSystem>();
        fountain.Transform.Position = new Vector3(0, 0.2f, -3);
        fountain.Duration = 1.5f;
        fountain.StartLifetime = 1.4f;
        fountain.StartSpeed = 6f;
        fountain.StartSize = 0.25f;
        fountain.GravityModifier = 0.6f;
        fountain.RateOverTime = 40;
        fountain.ShapeAngle = 18;
        fountain.StartColor = new Color(1f, 0.55f, 0.15f);
        // Particles stay in world space once emitted, so moving the fountain would not drag along
        // those in flight.
        fountain.SimulationSpace = ParticleSystemSimulationSpace.World;
        // Sixty particles at once at time 0, on top of the steady 40 a second: 60 + 40 × 1.5 = 120
        // over one duration. The lifetime of 1.4 is shorter than the duration of 1.5, so a burst
        // has died out before a cycle ends.
        fountain.Bursts.Add(new ParticleSystem.Burst(0, 60));
        fountain.SharedMaterial = new Material(Color.White) { Name = "Sparks", unlit = true };

        var title = new GameObject("Title").AddComponent<TextMesh>();
        title.Text = "Coaster";
        title.CharacterSize = 1.3f;
        title.FaceCamera = true;
        title.Transform.Position = new Vector3(0, 6.3f, 2);

        var sign = new GameObject("Ground Text").AddComponent<TextMesh>();
        sign.Text = "demo scene";
        sign.CharacterSize = 0.6f;
        sign.Color = new Color(1, 1, 0.85f);
        // Raised 0.02 above the ground so that the two surfaces do not flicker through each other;
        // the quarter turn about x lays the text flat.
        sign.Transform.Position = new Vector3(0, 0.02f, -4.3f);
        sign.Transform.Rotation = Rotations.Euler(90, 0, 0);

        _ = scene;
    }

    /// <summary>
    /// Scales uniformly, so callers pass a height that fits the scaled shape. The material is named
    /// after the primitive type.
    /// </summary>
    private static void Shape(PrimitiveType type, Vector3 position, Color color, Quaternion rotation, float scale = 1)
    {
        var go = Primitives.CreatePrimitive(type);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector3(scale);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color) { Name = type.ToString() };
    }
}
