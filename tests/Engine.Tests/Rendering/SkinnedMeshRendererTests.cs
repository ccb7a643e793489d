/*
 * Checks that a skinned mesh follows its bones, both when baked into a mesh and when drawn by a
 * camera. The tests share a small arm with three corners, built by Arm.Build at rest and bent by
 * Arm.Pose or by moving its bones directly. A vertex goes from mesh space through the bind pose
 * into its bone's space, then through the bone's present transform, and the weighted results are
 * added. Baked vertices are in the renderer's space, while drawn ones need the draw's matrix to
 * reach the world.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// The turned poses go through sines and square roots, so their positions match only to within
    /// a small rounding error.
    /// </summary>
    private static readonly VectorComparer Near = new(1e-4f);

    /// <summary>
    /// Pose, then the baked corners A (on the upper bone), B (half on each) and C (on the lower bone) and C's normal,
    /// for an arm whose upper bone stands at its root and whose lower bone sits 1 along x on it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { "rest", new(0, 0, 0), new(1.5f, 0, 0), new(2, 0, 1), Vector3.UnitY },
        { "lower turned 90 about y", new(0, 0, 0), new(1.25f, 0, -0.25f), new(2, 0, -1), Vector3.UnitY },
        { "lower turned 90 about x", new(0, 0, 0), new(1.5f, 0, 0), new(2, -1, 0), Vector3.UnitZ },
        { "upper lifted 1", new(0, 1, 0), new(1.5f, 1, 0), new(2, 1, 1), Vector3.UnitY },
        { "upper scaled 2", new(0, 0, 0), new(3, 0, 0), new(4, 0, 2), Vector3.UnitY },
        { "root moved and turned", new(0, 0, 0), new(1.5f, 0, 0), new(2, 0, 1), Vector3.UnitY },
        { "lower missing, upper lifted 1", new(0, 1, 0), new(1.5f, 1, 0), new(2, 0, 1), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Baking_GivesEachVertexItsBonesMoveFromTheBindPose_InTheRenderersSpace(string pose, Vector3 a, Vector3 b, Vector3 c, Vector3 normalC)
    {
        using var engine = TestEngines.Create();
        var arm = Arm.Build();
        arm.Pose(pose);
        var baked = new Mesh();

        arm.Skin.BakeMesh(baked);

        // With the lower bone turned 90 degrees about y, C is (1, 0, 1) from that bone, turns to
        // (1, 0, -1) and lands at (2, 0, -1). B becomes (1, 0, -0.5) on the lower bone and stays
        // (1.5, 0, 0) on the upper, and the half weights give (1.25, 0, -0.25).
        Assert.Equal([a, b, c], baked.Vertices, Near);
        // C hangs wholly on the lower bone, so its normal shows that bone's turn without any
        // blending.
        Assert.Equal(normalC, baked.Normals[2], Near);
        Assert.Equal([0, 1, 2], baked.Triangles);
        // A baked mesh is already posed, so it carries no weights that could bend it a second
        // time. The shared mesh must keep its rest positions.
        Assert.Empty(baked.BoneWeights);
        Assert.Equal([new(0, 0, 0), new(1.5f, 0, 0), new(2, 0, 1)], arm.Skin.SharedMesh!.Vertices);
    }

    [Fact]
    public void Drawing_ShowsThePoseWhereTheArmStands_AndPosesAgainOnlyWhenABoneMoves()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -20), Quaternion.Identity);
        var arm = Arm.Build();
        // Raises the arm so that the draw's matrix matters: a corner left in the renderer's space
        // would appear 2 too low.
        arm.Root.Position = new Vector3(0, 2, 0);
        arm.Lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var material = new Material(Color.Red);
        arm.Skin.SharedMaterial = material;

        engine.Step(TestEngines.Frame);
        var draw = TestEngines.PassOf(engine, camera).Meshes.Single();
        // Position and version are read before the next step, so they remain this frame's values
        // whatever later poses do to the mesh.
        var turned = Vector3.Transform(draw.Mesh.Vertices[2], draw.Matrix);
        var version = draw.Mesh.Version;
        engine.Step(TestEngines.Frame);
        var still = TestEngines.PassOf(engine, camera).Meshes.Single().Mesh.Version;
        arm.Lower.LocalRotation = Quaternion.Identity;
        engine.Step(TestEngines.Frame);
        var moved = TestEngines.PassOf(engine, camera).Meshes.Single();

        Assert.Same(arm.Skin, draw.Renderer);
        Assert.Same(material, draw.Material);
        Assert.Equal(new Vector3(2, 2, -1), turned, Near);
        // An equal version means that the mesh was not written again while the bones stood still.
        Assert.Equal(version, still);
        Assert.Equal(new Vector3(2, 2, 1), Vector3.Transform(moved.Mesh.Vertices[2], moved.Matrix), Near);
        Assert.Equal(new Vector3(2, 2, 1), arm.Skin.Bounds.Max, Near);
    }

    [Fact]
    public void ACopyOfTheArm_IsBentByItsOwnBones()
    {
        using var engine = TestEngines.Create();
        var arm = Arm.Build();
        // Copies the root with its bones and renderer. The copied renderer must refer to the
        // copied bones, or moving them below would leave its bake at rest.
        var copy = EngineObject.Instantiate(arm.Root.GameObject);
        copy.Transform.Find("Upper/Lower")!.LocalPosition = new Vector3(1, 1, 0);
        var original = new Mesh();
        var copied = new Mesh();

        arm.Skin.BakeMesh(original);
        copy.GetComponentInChildren<SkinnedMeshRenderer>()!.BakeMesh(copied);

        Assert.Equal(new Vector3(2, 0, 1), original.Vertices[2], Near);
        Assert.Equal(new Vector3(2, 1, 1), copied.Vertices[2], Near);
    }

    [Fact]
    public void WithoutAMesh_NothingIsDrawnAndTheBakeIsEmpty()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -20), Quaternion.Identity);
        var skin = new GameObject("Empty").AddComponent<SkinnedMeshRenderer>();
        // Starts with one vertex, so a count of zero proves that the bake empties its target and
        // does not merely leave it alone.
        var baked = new Mesh { Vertices = [Vector3.One] };

        engine.Step(TestEngines.Frame);
        skin.BakeMesh(baked);

        Assert.Empty(TestEngines.PassOf(engine, camera).Meshes);
        Assert.Equal(0, baked.VertexCount);
    }

    /// <summary>The two-bone arm: a root holding the skinned renderer and the upper bone, the lower bone on the upper.</summary>
    private sealed record Arm(Transform Root, Transform Upper, Transform Lower, SkinnedMeshRenderer Skin)
    {
        public static Arm Build()
        {
            var root = new GameObject("Arm").Transform;
            var upper = new GameObject("Upper").Transform;
            upper.SetParent(root, false);
            var lower = new GameObject("Lower").Transform;
            lower.SetParent(upper, false);
            lower.LocalPosition = Vector3.UnitX;
            var skinObject = new GameObject("Skin");
            skinObject.Transform.SetParent(root, false);

            var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1.5f, 0, 0), new(2, 0, 1)] };
            mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
            mesh.Triangles = [0, 1, 2];
            // Arguments are pairs of bone index and weight, and each vertex's weights add up to 1.
            // Index 0 is the upper bone and 1 the lower, in Bones and BindPoses alike, so the
            // three lists must keep the same order.
            mesh.BoneWeights = [new BoneWeight(0, 1), new BoneWeight(0, 0.5f, 1, 0.5f), new BoneWeight(1, 1)];

            // Bound with the root at the origin: the mesh's space is the world's, so each bind pose is the bone's world-to-local.
            mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)];
            mesh.RecalculateBounds();
            var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.Bones = [upper, lower];
            return new Arm(root, upper, lower, skin);
        }

        /// <summary>
        /// The names must match those in Poses exactly. There is no default case: "rest" changes
        /// nothing on purpose, and a misspelt name would also leave the arm at rest.
        /// </summary>
        public void Pose(string pose)
        {
            switch (pose)
            {
                case "lower turned 90 about y":
                    Lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                    break;
                case "lower turned 90 about x":
                    Lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                    break;
                case "upper lifted 1":
                    Upper.LocalPosition = Vector3.UnitY;
                    break;
                case "upper scaled 2":
                    // The scale also reaches the lower bone's offset: that bone moves to x = 2 and
                    // C, at (1, 0, 1) from it, lands at (4, 0, 2).
                    Upper.LocalScale = new Vector3(2);
                    break;
                case "root moved and turned":
                    // Renderer and bones all hang under the root and move together, so in the
                    // renderer's space the result equals the rest pose.
                    Root.SetPositionAndRotation(new Vector3(5, 0, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1));
                    break;
                case "lower missing, upper lifted 1":
                    // The missing bone's share passes to the bones that remain: B rises by the
                    // full 1, not by 0.5. C has no other bone and stays at its rest position.
                    Skin.Bones = [Upper, null];
                    Upper.LocalPosition = Vector3.UnitY;
                    break;
            }
        }
    }
}
