/*
 * Checks IconRenderer through its textures, files and sprites, the state it leaves behind, and its
 * conversion of a skinned mesh to a static one. The constructor wires one renderer to a camera and
 * to a mount moved away from the origin, so that positions relative to the mount differ from world
 * positions. Render calls finish within the call, so no test here steps the engine; what happens
 * during a render is seen through the callback that receives the copy, or through the recorded
 * passes.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Icons;

// The toolkit's Camera test folder shares the name; this is the engine's camera.
using Camera = Engine.Camera;

public sealed class IconRendererTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly IconRenderer renderer;
    private readonly Camera camera;

    public IconRendererTests()
    {
        var go = new GameObject("IconRenderer");
        renderer = go.AddComponent<IconRenderer>();
        camera = new GameObject("IconCamera").AddComponent<Camera>();
        // The camera is switched off as a component, yet the renderer still draws with it on
        // demand.
        camera.Enabled = false;
        renderer.camera = camera;
        renderer.mount = new GameObject("Mount").Transform;
        renderer.mount.Position = new Vector3(100, 0, 0);
        renderer.cameraOffset = new Vector3(0, 1, -4);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void RenderIconPNG_WritesASquarePngOfTheResolution_AndReturnsTheTexture()
    {
        // The path runs through an icons folder that the test does not create itself.
        var path = Path.Combine(host.Engine.Folders.TemporaryCachePath, "icons", "cube.png");
        var texture = renderer.RenderIconPNG(path, Cube(), resolution: 64);

        var decoded = Texture2D.LoadFromFile(path);
        Assert.Equal((64, 64), (decoded.Width, decoded.Height));
        // PNG is lossless, so the decoded pixels must equal those of the returned texture exactly.
        Assert.Equal(texture.GetPixels(), decoded.GetPixels());

        // The same path is written again: a width of 32 shows that the earlier 64-pixel file was
        // replaced.
        renderer.RenderIconPNG(path, Cube(), resolution: 32);
        Assert.Equal(32, Texture2D.LoadFromFile(path).Width);
    }

    [Fact]
    public void Rendering_PutsTheCameraTargetAndTheActiveTargetBack_AndDestroysTheCopyAtOnce()
    {
        // Two distinct targets, so that swapping them or resetting either to null would fail the
        // checks below.
        var screenTarget = new RenderTexture(8, 8);
        var active = new RenderTexture(4, 4);
        camera.TargetTexture = screenTarget;
        RenderTexture.Active = active;

        renderer.RenderIconTexture(Cube(), resolution: 48);

        Assert.Same(screenTarget, camera.TargetTexture);
        Assert.Same(active, RenderTexture.Active);
        // No frame has passed since the render, so a copy destroyed only at the end of the frame
        // would still be counted here.
        Assert.Equal(0, renderer.mount!.ChildCount);
        var pass = host.Engine.Module<RenderModule>().Recording!.OnDemandPasses[^1];
        Assert.Same(camera, pass.Camera);
        Assert.Equal((48, 48), (pass.Width, pass.Height));
        Assert.NotSame(screenTarget, pass.Target);
    }

    [Fact]
    public void TheCopy_IsActive_SizedTo1_5_AndFramedByTheCameraFromItsOffset()
    {
        var template = Cube(new Vector3(4, 1, 2));
        template.SetActive(false);
        var seen = Vector3.Zero;
        var active = false;

        // The copy is gone when the call returns, so its state has to be captured inside the
        // callback.
        renderer.RenderIconTexture(template, copy =>
        {
            active = copy.ActiveInHierarchy;
            seen = GameUtil.GetObjectBoundingBoxSize(copy);
        }, 16);

        Assert.True(active);
        // The longest side of the 4 × 1 × 2 cube is X, which shrinks from 4 to 1.5, a factor of
        // 0.375.
        Assert.Equal(1.5f, seen.X, 4);
        // The mount at (100, 0, 0) plus the offset (0, 1, -4).
        Assert.Equal(new Vector3(100, 1, -4), camera.Transform.Position);
        // From its offset the camera looks back at the mount, so its forward is the offset
        // negated, (0, -1, 4), at unit length.
        Assert.Equal(1f, Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(new Vector3(0, -1, 4))), 4);
        // Only the copy is activated; the template keeps its own inactive state.
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void RenderIconSprite_CoversTheWholeTexture_WithTheCentreAsPivot()
    {
        var sprite = renderer.RenderIconSprite(Cube(), resolution: 32);

        Assert.Equal(new Rect(0, 0, 32, 32), sprite.Rect);
        // The pivot is in pixels, not a fraction: half of 32 is 16.
        Assert.Equal(new Vector2(16, 16), sprite.Pivot);
    }

    [Fact]
    public void WithoutACamera_RenderingIsRefused()
    {
        renderer.camera = null;

        Assert.Throws<InvalidOperationException>(() => renderer.RenderIconTexture(Cube()));
        // The camera is still null here, so getting this exception instead shows that the
        // resolution is checked before the camera.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconRenderer.instance!.RenderIconTexture(Cube(), resolution: 0));
    }

    [Fact]
    public void AStaticCopyOfASkinnedMesh_HoldsItsPoseNow_WithItsMaterials_WhereItStands()
    {
        // A leg bound at the origin: the hip at its root, the knee 1 up; the shin's end hangs on the knee alone.
        var leg = new GameObject("Leg");
        var hip = new GameObject("Hip").Transform;
        hip.SetParent(leg.Transform, false);
        var knee = new GameObject("Knee").Transform;
        knee.SetParent(hip, false);
        knee.LocalPosition = Vector3.UnitY;
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, 2 * Vector3.UnitY], Triangles = [0, 1, 2] };
        // The middle vertex belongs to both bones but sits on the knee's pivot, so turning the
        // knee leaves it at (0, 1, 0).
        mesh.BoneWeights = [new BoneWeight(0, 1), new BoneWeight(0, 1, 1, 1), new BoneWeight(1, 1)];
        // The knee's bind pose takes mesh space into knee space by moving 1 down: the shin's end
        // goes from (0, 2, 0) to (0, 1, 0).
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        var skinned = leg.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = [hip, knee];
        skinned.SharedMaterials = [new Material(Color.Red), new Material(Color.Blue)];
        leg.Transform.Position = new Vector3(3, 0, 0);
        // A quarter turn about X carries (0, 1, 0) to (0, 0, 1) in knee space; adding the knee's
        // height of 1 gives the expected (0, 1, 1).
        knee.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var copy = IconRenderer.MakeStaticMeshCopyOfSkinnedMesh(skinned);
        // Straightening the knee after the copy is made shows that the copy holds the pose of that
        // moment and does not follow the bones.
        knee.LocalRotation = Quaternion.Identity;

        var drawn = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal("Static-Leg", copy.Name);
        Assert.Equal([Vector3.Zero, Vector3.UnitY, new Vector3(0, 1, 1)], drawn.Mesh!.Vertices, new VectorComparer(1e-4f));
        Assert.Equal(skinned.SharedMaterials, drawn.SharedMaterials);
        // The vertices stay relative to the leg, while the bounds are in the world: the leg's X of
        // 3 plus the pose's extent of (0, 1, 1).
        Assert.Equal(new Vector3(3, 1, 1), drawn.Bounds.Max, new VectorComparer(1e-4f));
        Assert.Null(copy.GetComponent<SkinnedMeshRenderer>());
        Assert.Throws<ArgumentException>(() => IconRenderer.MakeStaticMeshCopyOfSkinnedMesh(null!));
    }

    private static GameObject Cube(Vector3? scale = null)
    {
        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.LocalScale = scale ?? Vector3.One;
        return cube;
    }
}
