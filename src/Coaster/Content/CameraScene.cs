/*
 * Assembles a small world in one pass and leaves the motion to components it attaches. Build needs
 * the spline from Track before it can set up the cart's TrackRider, and the cart before the camera
 * can follow it. Shape turns mesh data into a rendered object and hands it back so that Build can
 * place it, while Checker paints the ground's texture. No state is kept between calls, so a second
 * call to Build would create a second set of objects.
 */
using System.Numerics;
using Engine;
using Tolm.Geometry;

namespace Coaster.Content;

/// <summary>
/// The follow-camera scene: a cart rides a generated coaster track with the follow camera trailing it, past meshes
/// built in code: a checkered ground plane, a box, a cube sphere and an octahedron sphere.
/// </summary>
public static class CameraScene
{
    public const string Name = "camera";

    public static void Build(Scene scene)
    {
        // The scene argument is discarded: the objects come from their own constructors and are
        // not handed to it here.
        _ = scene;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        // The ground is 60 by 90 and the texture 8 by 12 texels, both 2:3, so one stretch of the
        // texture over the plane gives square cells of 7.5 units. Normals are not recalculated for
        // this mesh, unlike the other shapes.
        Shape("Ground", new ProceduralPlaneMesh().BuildMesh(new Vector3(0, 0, 30), Vector3.UnitY, Vector3.UnitX, new Vector2(60, 90), (12, 18)),
            new Material(Color.White) { Name = "Checker", mainTexture = Checker() }, recalculateNormals: false);

        var spline = Track();
        var cart = Shape("Cart", new ProceduralCubeMesh().BuildMesh(Vector3.Zero, new Vector3(1.1f, 0.5f, 1.6f), (1, 1)),
            new Material(new Color(0.95f, 0.3f, 0.2f)) { Name = "Cart" });
        // The rider gets the same spline that the rails are generated from, so the cart's path and
        // the visible track cannot drift apart.
        cart.AddComponent<TrackRider>().spline = spline;

        // The mesh is centred one unit up and is two units tall, so the object's origin lies at
        // its base and a position with y = 0 stands it on the ground.
        Shape("Box", new ProceduralCubeMesh().BuildMesh(new Vector3(0, 1, 0), new Vector3(2, 2, 2), (2, 2)),
            new Material(new Color(0.9f, 0.75f, 0.2f)) { Name = "Box" }).Transform.Position = new Vector3(-4.5f, 0, 12);
        var cubeSphere = Shape("Cube Sphere", new ProceduralSphereCubicMesh().BuildMesh(8), new Material(new Color(0.3f, 0.6f, 1f)) { Name = "Cube Sphere" });
        cubeSphere.Transform.Position = new Vector3(4.5f, 1.3f, 14);
        cubeSphere.Transform.LocalScale = new Vector3(1.3f);
        var isoSphere = Shape("Iso Sphere", new ProceduralSphereIsoMesh().BuildMesh(3), new Material(new Color(0.6f, 0.35f, 0.9f)) { Name = "Iso Sphere" });
        isoSphere.Transform.Position = new Vector3(-4f, 1.2f, 20);
        isoSphere.Transform.LocalScale = new Vector3(1.2f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.53f, 0.74f, 0.92f);
        var follow = cameraObject.AddComponent<SimpleCameraFollow>();
        follow.target = cart.Transform;
        follow.offset = new Vector3(1.5f, 3.5f, -8f);
        // With the horizontal axes in local space the offset turns with the cart: -8 on z stays
        // behind it through the bend. In the same way the look offset stays 6 units ahead.
        follow.offsetSpace.xzAxis = SimpleCameraFollow.Space.Local;
        follow.lookOffset = new Vector3(0, 0.5f, 6f);
        follow.lookOffsetSpace.xzAxis = SimpleCameraFollow.Space.Local;
        follow.speed = 0.35f;
        follow.lookSpeed = 6f;
        follow.fieldOfView = 55f;
        // The preset takes its values from the follow component at this moment, so the settings
        // above must come first. It differs in field of view, 68 against 55, and leaves the
        // framing otherwise the same.
        follow.cameraPresets.Add(new SimpleCameraFollow.CameraSettings
        {
            id = "wide",
            offset = follow.offset,
            offsetSpace = follow.offsetSpace,
            lookOffset = follow.lookOffset,
            lookOffsetSpace = follow.lookOffsetSpace,
            fieldOfView = 68f,
            fieldOfViewChangeSpeed = 1.5f,
            speed = follow.speed,
            lookSpeed = follow.lookSpeed,
        });
        cameraObject.AddComponent<WidenOnStart>();
    }

    /// <summary>Hills and a bend over about 60 m, with rails, spacers and poles down to the ground.</summary>
    private static Spline Track()
    {
        var spline = new GameObject("Track Spline").AddComponent<Spline>();
        Vector3[] points =
        [
            new(0, 2, -4), new(0, 2.5f, 4), new(0, 4.5f, 12), new(0.5f, 2.5f, 20), new(2, 3.5f, 28),
            new(5, 6, 36), new(9, 4, 42), new(12, 2.5f, 50), new(12, 3, 58),
        ];
        // Points are added from the start of the ride to its end; their order is the order of the
        // curve, so a new point belongs between its neighbours.
        foreach (var p in points)
        {
            spline.AddControlPoint(p);
        }

        var track = new GameObject("Track");
        var generator = track.AddComponent<SplineMeshGenerator>();
        generator.railMaterial = new Material(new Color(0.85f, 0.85f, 0.9f)) { Name = "Rail" };
        generator.spacerMaterial = new Material(new Color(0.45f, 0.3f, 0.2f)) { Name = "Spacer" };
        generator.poleMaterial = new Material(new Color(0.35f, 0.35f, 0.4f)) { Name = "Pole" };
        // The generator receives the spline after the control points and the three materials are
        // in place.
        generator.Input.Spline = spline;
        return spline;
    }

    /// <summary>
    /// The renderer is added on one line and fetched again on the next, which is why the
    /// null-forgiving operator holds.
    /// </summary>
    private static GameObject Shape(string name, ProceduralMeshData data, Material material, bool recalculateNormals = true)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().Mesh = data.BuildMesh(recalculateNormals);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return go;
    }

    private static Texture2D Checker()
    {
        var texture = new Texture2D(8, 12) { FilterMode = FilterMode.Point };
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // Neighbours differ by one in x + y, so the parity flips at each step: (0, 0) is
                // light, (1, 0) is dark and (1, 1) is light again.
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.36f, 0.62f, 0.32f) : new Color(0.3f, 0.54f, 0.27f));
            }
        }

        // Applied once after the loops, so the pixel writes go to the texture together.
        texture.Apply();
        return texture;
    }
}
