/*
 * Checks what the render module records for each camera after a frame: which renderers, instanced
 * draws, lights and overlays a pass holds, and in which order passes come. A test builds cameras
 * and cubes through TestEngines, steps the engine and reads the last frame's pass for a camera.
 * Several tests step before they change something, because draw records and culling results can
 * outlive a frame and must still follow the change. Draws queued through Graphics are different:
 * they last for one frame and have to be queued again.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RenderModuleTests
{
    [Fact]
    public void ACamera_DrawsOnlyTheLayersInItsCullingMask()
    {
        using var engine = TestEngines.Create();
        var everything = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var onlyEight = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity, main: false);
        // The two masks are complements: this one has only bit 8 set, the other each bit except 8.
        // Both cameras stand at the same place, so the layer alone decides which cube each one
        // draws.
        onlyEight.CullingMask = 1 << 8;
        everything.CullingMask = ~(1 << 8);
        var plain = TestEngines.Cube(Vector3.Zero, layer: 0);
        var special = TestEngines.Cube(new Vector3(1, 0, 0), layer: 8);

        engine.Step(TestEngines.Frame);

        Assert.Equal([plain], TestEngines.PassOf(engine, everything).Meshes.Select(m => m.Renderer));
        Assert.Equal([special], TestEngines.PassOf(engine, onlyEight).Meshes.Select(m => m.Renderer));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("material")]
    [InlineData("own material")]
    [InlineData("mesh")]
    [InlineData("layer")]
    [InlineData("moving, then still")]
    public void DrawRecordsKeptBetweenFrames_FollowEveryChange(string change)
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var cube = TestEngines.Cube(Vector3.Zero);
        // Two frames pass before the change, so that there are records from earlier frames which
        // could wrongly be used again.
        engine.Step(TestEngines.Frame);
        engine.Step(TestEngines.Frame);
        var red = new Material(new Color(1, 0, 0));
        var sphere = Primitives.GetMesh(PrimitiveType.Sphere);
        switch (change)
        {
            case "moved":
                cube.Transform.Position = new Vector3(1, 0, 0);
                break;
            case "material":
                cube.SharedMaterial = red;
                break;
            case "own material":
                // Reading Material gives the cube an instance of its own, so the draw must switch
                // to another material object and not merely show another colour.
                cube.Material.color = new Color(0, 1, 0);
                break;
            case "mesh":
                cube.Mesh = sphere;
                break;
            case "layer":
                cube.GameObject.Layer = 3;
                break;
            default:
                // Moves the cube to x = 0.5, 1 and 1.5 with a frame after each. It then rests at
                // 1.5 during the checks, where a matrix kept from an earlier position would show.
                for (var i = 1; i <= 3; i++)
                {
                    cube.Transform.Position = new Vector3(i * 0.5f, 0, 0);
                    engine.Step(TestEngines.Frame);
                }

                break;
        }

        // The frame of the change, the first after it and one drawn from what was kept.
        for (var frame = 0; frame < 3; frame++)
        {
            engine.Step(TestEngines.Frame);
            // Single also fails when the change leaves a second record behind or loses the only
            // one.
            var draw = TestEngines.PassOf(engine, camera).Meshes.Single();
            Assert.Equal(cube.Transform.LocalToWorldMatrix, draw.Matrix);
            Assert.Same(cube.ActiveMaterial, draw.Material);
            Assert.Same(cube.Mesh, draw.Mesh);
            Assert.Equal(cube.GameObject.Layer, draw.Layer);
        }
    }

    [Fact]
    public void RenderersOutsideTheView_AreCulled()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);
        // With no rotation the camera looks along +Z, so this cube is in view. The other three lie
        // behind it, too far away and too far to the side.
        var ahead = TestEngines.Cube(new Vector3(0, 0, 5));
        TestEngines.Cube(new Vector3(0, 0, -5));
        TestEngines.Cube(new Vector3(0, 0, 5000));
        TestEngines.Cube(new Vector3(100, 0, 5));

        engine.Step(TestEngines.Frame);

        Assert.Equal([ahead], TestEngines.PassOf(engine, camera).Meshes.Select(m => m.Renderer));
    }

    [Theory]
    [InlineData("renderer moves in")]
    [InlineData("camera turns to it")]
    [InlineData("second camera sees it")]
    [InlineData("its mesh's box grows into the view")]
    public void ACulledRenderer_IsDrawnOnceTheViewOrItsBoxChanges(string change)
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);
        var cube = TestEngines.Cube(new Vector3(0, 0, -5));
        // The cube must first be culled in a real frame, so that the later draw proves the culling
        // was decided again.
        engine.Step(TestEngines.Frame);
        Assert.Empty(TestEngines.PassOf(engine, camera).Meshes);

        var viewer = camera;
        switch (change)
        {
            case "renderer moves in":
                cube.Transform.Position = new Vector3(0, 0, 5);
                break;
            case "camera turns to it":
                camera.Transform.Rotation = Rotations.Euler(0, 180, 0);
                break;
            case "its mesh's box grows into the view":
                // Works on a separate mesh, so the box set below changes for this cube only. The
                // frames in between show that swapping the mesh does not bring the cube into view,
                // which leaves the box as the only cause.
                cube.Mesh = OwnCopy(cube.Mesh!);
                engine.StepFrames(2);
                Assert.Empty(TestEngines.PassOf(engine, camera).Meshes);
                // Taken as a full size, 30 around the cube at z = -5 spans z from -20 to 10 and so
                // reaches in front of the camera at the origin.
                cube.Mesh!.Bounds = new Bounds(Vector3.Zero, new Vector3(30, 30, 30));
                break;
            default:
                // The first camera still looks away. The new one stands at the same point facing
                // the cube, so a culling result may not be shared between cameras.
                viewer = TestEngines.Camera(Vector3.Zero, Rotations.Euler(0, 180, 0), main: false);
                break;
        }

        engine.Step(TestEngines.Frame);

        Assert.Equal([cube], TestEngines.PassOf(engine, viewer).Meshes.Select(m => m.Renderer));
    }

    [Fact]
    public void InactiveAndDisabledRenderers_DrawNothing()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        TestEngines.Cube(Vector3.Zero).Enabled = false;
        TestEngines.Cube(Vector3.Zero).GameObject.SetActive(false);
        var destroyed = TestEngines.Cube(Vector3.Zero);
        EngineObject.Destroy(destroyed.GameObject);

        engine.Step(TestEngines.Frame);
        // Only this second frame is checked, which gives the destroyed object a whole frame to
        // disappear.
        engine.Step(TestEngines.Frame);

        Assert.Empty(TestEngines.PassOf(engine, camera).Meshes);
    }

    [Fact]
    public void InstancedDraws_GoToTheCameraGiven_OrToEveryCameraWhoseMaskHasTheLayer()
    {
        using var engine = TestEngines.Create();
        var a = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var b = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity, main: false);
        // This camera sees layer 3 alone, so the drawer's layer 0 draw, which names the other
        // camera, must not reach it.
        b.CullingMask = 1 << 3;
        var drawer = new GameObject("Drawer").AddComponent<InstancedDrawer>();
        drawer.camera = a;
        drawer.matrices = [Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateTranslation(2, 0, 0), Matrix4x4.CreateTranslation(3, 0, 0)];

        engine.Step(TestEngines.Frame);

        var forA = TestEngines.PassOf(engine, a).Instanced;
        var forB = TestEngines.PassOf(engine, b).Instanced;
        // The first draw was limited to two of the three matrices. The second names no camera and
        // takes all three, and both cameras' masks hold its layer.
        Assert.Equal(2, forA.Count);
        Assert.Equal(2, forA[0].Count);
        Assert.Equal(new Vector3(2, 0, 0), forA[0].Matrices[1].Translation);
        Assert.Equal(3, forA[1].Count);
        Assert.Single(forB);
        Assert.Equal(3, forB[0].Layer);
        // One queued draw serves both passes as the same object, so a change made to it for one
        // camera would show in the other.
        Assert.Same(forA[1], forB[0]);
    }

    [Fact]
    public void QueuedDraws_KeepTheMatricesOfTheCall_AndLastOneFrame()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var mesh = Primitives.GetMesh(PrimitiveType.Cube);
        var matrices = new[] { Matrix4x4.CreateTranslation(1, 2, 3) };

        Graphics.DrawMeshInstanced(mesh, 0, new Material(), matrices);
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, new Material());
        // Overwrites the caller's array after queuing. The pass must still show (1, 2, 3), which
        // holds only if the matrices were taken during the call.
        matrices[0] = Matrix4x4.Identity;
        engine.Step(TestEngines.Frame);

        var pass = TestEngines.PassOf(engine, camera);
        Assert.Equal(new Vector3(1, 2, 3), pass.Instanced.Single().Matrices[0].Translation);
        Assert.Single(pass.Meshes);

        // Nothing is queued before this frame, so draws left over from the last one would show up
        // here.
        engine.Step(TestEngines.Frame);
        pass = TestEngines.PassOf(engine, camera);
        Assert.Empty(pass.Instanced);
        Assert.Empty(pass.Meshes);
    }

    [Fact]
    public void Cameras_DrawByDepthWithRenderTextureCamerasFirst()
    {
        using var engine = TestEngines.Create();
        var front = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);
        front.Depth = 5;
        var back = TestEngines.Camera(Vector3.Zero, Quaternion.Identity, main: false);
        back.Depth = -1;
        var icon = TestEngines.Camera(Vector3.Zero, Quaternion.Identity, main: false);
        // By depth alone this camera would come last, after -1 and 5. Its render texture puts it
        // first, so that group is ordered ahead of depth.
        icon.Depth = 100;
        icon.TargetTexture = new RenderTexture(32, 32);

        engine.Step(TestEngines.Frame);

        Assert.Equal([icon, back, front], TestEngines.Render(engine).LastFrame.Passes.Select(p => p.Camera));
        // The pass takes its size from the target texture.
        Assert.Equal(32, TestEngines.Render(engine).LastFrame.Passes[0].Width);
    }

    [Fact]
    public void ACameraRenderedOnDemand_MakesAPassAtOnce()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        // A disabled camera can still be rendered by hand. No Step runs in this test, so the pass
        // must come from the Render call and is looked up among the on-demand passes.
        camera.Enabled = false;
        camera.TargetTexture = new RenderTexture(64, 64);
        TestEngines.Cube(Vector3.Zero);

        camera.Render();

        var pass = TestEngines.Render(engine).Recording!.OnDemandPasses.Single();
        Assert.Same(camera.TargetTexture, pass.Target);
        Assert.Single(pass.Meshes);
    }

    [Fact]
    public void ChangingASharedMaterial_ChangesEveryRendererUsingIt_ButAnInstanceMaterialOnlyItsOwn()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var shared = new Material(Color.Red);
        var a = TestEngines.Cube(new Vector3(-1, 0, 0), material: shared);
        var b = TestEngines.Cube(new Vector3(1, 0, 0), material: shared);

        shared.color = Color.Blue;
        // The first read of Material gives this cube its own instance, so green stays with it.
        // SharedMaterial goes on returning the common one.
        b.Material.color = Color.Green;
        engine.Step(TestEngines.Frame);

        // ToDictionary throws on a repeated key, so this also requires that each cube is drawn
        // only once.
        var colors = TestEngines.PassOf(engine, camera).Meshes.ToDictionary(m => m.Renderer!, m => m.Material.color);
        Assert.Equal(Color.Blue, colors[a]);
        Assert.Equal(Color.Green, colors[b]);
        Assert.Equal(Color.Blue, shared.color);
        Assert.NotSame(shared, b.Material);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Overlays_DrawAfterTheCameras_InOrder()
    {
        using var engine = TestEngines.Create();
        var render = TestEngines.Render(engine);
        // Added in the opposite order to the one expected, so the result must come from
        // OverlayOrder and not from the order of adding.
        render.AddOverlay(new Overlay(5, "top"));
        render.AddOverlay(new Overlay(-5, "bottom"));

        engine.Step(TestEngines.Frame);

        Assert.Equal(["text bottom at <0, 0>", "text top at <0, 0>"], render.Recording!.OverlayCalls);
    }

    [Fact]
    public void TheBrightestDirectionalLight_LightsThePass()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);
        var dim = new GameObject("Dim").AddComponent<Light>();
        // The sun keeps its default intensity, which has to lie above 0.2 for it to win. It is
        // created second, so taking the first light found would fail.
        dim.Intensity = 0.2f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        // A turn of 90 degrees about x points the light straight down, which is the -Y direction
        // expected in the pass.
        sun.Transform.Rotation = Rotations.Euler(90, 0, 0);

        engine.Step(TestEngines.Frame);

        var pass = TestEngines.PassOf(engine, camera);
        Assert.True(Vector3.Distance(pass.LightDirection, -Vector3.UnitY) < 1e-4f);
        Assert.Equal(Color.White, pass.LightColor);
    }

    /// <summary>
    /// Copies the vertices and the triangles of submesh 0 only, which is enough for culling tests.
    /// The bounds are computed last because they depend on the vertices, and the copy must start
    /// with a box that fits it.
    /// </summary>
    private static Mesh OwnCopy(Mesh mesh)
    {
        var copy = new Mesh { Vertices = mesh.Vertices };
        copy.SetTriangles(mesh.GetTriangles(0), 0);
        copy.RecalculateBounds();
        return copy;
    }

    private sealed class Overlay(int order, string label) : IOverlayDrawer
    {
        public int OverlayOrder => order;

        public void DrawOverlay(OverlayCanvas canvas) => canvas.DrawText(label, Vector2.Zero, 10, Color.White);
    }

    /// <summary>
    /// Queues its draws in LateUpdate, so they are renewed in each frame and are ready when that
    /// frame is rendered.
    /// </summary>
    private sealed class InstancedDrawer : Behaviour
    {
        public Camera? camera;
        public Matrix4x4[] matrices = [];

        protected override void LateUpdate()
        {
            var mesh = Primitives.GetMesh(PrimitiveType.Cube);
            Graphics.DrawMeshInstanced(mesh, 0, new Material(), matrices, 2, 0, camera);
            // A count of -1 stands for the whole array, and leaving out the camera offers the draw
            // to each camera whose mask has layer 3.
            Graphics.DrawMeshInstanced(mesh, 0, new Material(), matrices, -1, 3);
        }
    }
}
