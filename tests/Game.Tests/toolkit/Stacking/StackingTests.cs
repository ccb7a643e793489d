/*
 * Checks the stacking of meshes from the slot arithmetic up to the draws recorded by the render
 * module. GetObjectPositon turns an item number into an offset, ObjectStackRenderer turns offsets
 * into cached matrices and instanced draws, RenderStack draws item by item, and the visualiser
 * types draw lists of given poses. The drawing tests set up an object or a probe, step one frame
 * and then read that frame's only camera pass, keeping just the draws of the test's own mesh.
 */
using System.Numerics;
using Engine;
using static ObjectStackingUtil;

namespace Game.Tests.Toolkit.Stacking;

public sealed class StackingTests : IDisposable
{
    /// <summary>
    /// With the padding this gives steps of 1.1, 0.5 and 2.5. They differ on each axis, so a mix-up
    /// of axes cannot pass.
    /// </summary>
    private static readonly Vector3 Size = new(1, 0.5f, 2);
    private static readonly Vector3 Padding = new(0.1f, 0, 0.5f);

    private readonly TestEngine host = new();
    private readonly Mesh mesh = Primitives.CreateMesh(PrimitiveType.Cube);
    private readonly Material red = new(new Color(1, 0, 0));
    private readonly Material blue = new(new Color(0, 0, 1));

    public StackingTests()
    {
        // Exactly one camera gives each frame exactly one pass, which Pass relies on.
        new GameObject("Camera").AddComponent<Engine.Camera>().Transform.Position = new Vector3(0, 2, -10);
    }

    public void Dispose() => host.Dispose();

    // Offsets in steps of (size + padding): x (right), y (up), z (forward).
    public static TheoryData<int, int, int, int, StackMode, int, int, int> Slots => new()
    {
        { 3, 1, 1, 1, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 0, 0, 0 },
        { 3, 1, 1, 2, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 0, 0, 1 },
        { 3, 1, 1, 3, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 0, 0, -1 },
        { 2, 2, 3, 3, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 1, 0, 0 },
        { 2, 2, 3, 5, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, -1, 0, 0 },
        { 2, 2, 3, 7, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 0, 1, 0 },
        { 1, 3, 1, 3, StackMode.UPWARDS_SIDEWAYS_BACKWARDS, 0, 2, 0 },
        { 3, 2, 2, 3, StackMode.UPWARDS_SIDEWAYS_BACKWARDS, 0, 0, 1 },
        { 3, 2, 2, 6, StackMode.UPWARDS_SIDEWAYS_BACKWARDS, 0, 1, -1 },
        { 3, 2, 2, 7, StackMode.UPWARDS_SIDEWAYS_BACKWARDS, 1, 0, 0 },
        { 5, 1, 1, 4, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 0, 0, 2 },
        { 5, 1, 1, 5, StackMode.SIDEWAYS_BACKWARDS_UPWARDS, 0, 0, -2 },
    };

    /// <summary>
    /// Items count from 1. The grid's x counts along forward, its y up and its z along right, and
    /// forward and right offsets go 0, 1, -1, 2, -2. In a 2, 2, 3 grid filled sideways first, items
    /// 1 and 2 fill a row, item 3 starts the row at right 1, item 5 the one at right -1, and item 7
    /// the next layer, as 2 * 3 = 6 items fill the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void GetObjectPositon_FillsUpwardsFromZero_AndCentresRowsByAlternatingSides(
        int x, int y, int z, int item, StackMode mode, int right, int up, int forward)
    {
        var position = GetObjectPositon(item, new Vector3Int(x, y, z), Size, Padding, mode);

        var step = Size + Padding;
        Assert.Equal(new Vector3(step.X * right, step.Y * up, step.Z * forward), position);
    }

    /// <summary>
    /// A 3, 1, 1 grid has items 1 to 3, so these lie just past either end. Zero is also the offset
    /// of item 1, so the result alone does not tell a caller that the item was out of range.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-1)]
    public void GetObjectPositon_OutsideTheGrid_IsZero(int item) =>
        Assert.Equal(Vector3.Zero, GetObjectPositon(item, new Vector3Int(3, 1, 1), Size, Padding, StackMode.SIDEWAYS_BACKWARDS_UPWARDS));

    /// <summary>
    /// The 2, 2, 2 grid has eight slots: a count of 20 draws eight, while zero or less makes no
    /// draw call rather than an empty one.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(20, 8)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void StackRenderer_DrawsTheFirstCountSlots_CappedAtTheGrid_OneInstancedCallPerSubmesh(int count, int drawn)
    {
        // Two submeshes pair with the two materials from Stack in order, giving one instanced call
        // each.
        mesh.SubMeshCount = 2;
        var stack = Stack(count, new Vector3Int(2, 2, 2));

        host.Step();

        var draws = Instanced();
        Assert.Equal(drawn == 0 ? 0 : 2, draws.Count);
        Assert.All(draws, d => Assert.Equal(drawn, d.Count));
        Assert.Equal(drawn == 0 ? [] : [(0, red), (1, blue)], draws.Select(d => (d.SubMesh, d.Material)));
        Assert.Equal(8, stack.maxItems);
    }

    [Fact]
    public void StackRenderer_PlacesEachSlotByItsTransform_WithTheExtraRotationAndScale()
    {
        // The component stays disabled until its pose, rotation and scale are set, because
        // enabling it is what builds the matrices.
        var stack = Stack(2, new Vector3Int(1, 2, 1), enable: false);
        stack.Transform.Position = new Vector3(5, 0, 0);
        stack.Transform.Rotation = Rotations.Euler(0, 90, 0);
        stack.objectRotation = new Vector3(0, 0, 45);
        stack.objectScale = new Vector3(2);
        stack.Enabled = true;

        // Index 1 is the second slot, one object height of 0.5 above the first. With the object at
        // x = 5 that gives (5, 0.5, 0). The scale of 2 enlarges the mesh but not the distance
        // between slots.
        var slot = stack.matrixCache![1];
        Assert.True(Matrix4x4.Decompose(slot, out var scale, out var rotation, out var translation));
        Assert.Equal(new Vector3(5, 0.5f, 0), translation);
        Assert.Equal(2f, scale.X, 0.001f);
        // The extra rotation is applied first and the object's own after it. Comparing by angle
        // allows for the rounding of the decomposition.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0) * Rotations.Euler(0, 0, 45), rotation) < 0.05f);
    }

    [Fact]
    public void StackRenderer_KeepsItsMatrices_UntilRebuilt_OrEveryFrameWithAlwaysUpdate()
    {
        var stack = Stack(1, Vector3Int.One);
        // The matrices were built when the object was activated, so this later move shows only
        // once alwaysUpdate rebuilds them.
        stack.Transform.Position = new Vector3(0, 0, 3);
        host.Step();
        Assert.Equal(Vector3.Zero, Instanced()[0].Matrices[0].Translation);

        stack.alwaysUpdate = true;
        host.Step();
        Assert.Equal(new Vector3(0, 0, 3), Instanced()[0].Matrices[0].Translation);

        stack.SetStackSize(new Vector3Int(1, 3, 1));
        stack.SetCount(3);
        host.Step();
        Assert.Equal(3, Instanced()[0].Count);
    }

    [Fact]
    public void StackRenderer_WithoutMaterials_DrawsNothing()
    {
        var stack = Stack(3, new Vector3Int(1, 3, 1));
        stack.objectMaterials = null;

        host.Step();

        Assert.Empty(Instanced());
    }

    [Fact]
    public void RenderStack_DrawsEachItemOnItsOwn_ForTheGivenCamera()
    {
        var camera = EngineObject.FindObjectOfType<Engine.Camera>()!;
        var holder = new GameObject("Holder").Transform;
        holder.Position = new Vector3(0, 0, 2);
        // The draws have to be made during a frame to be recorded in it, so a probe makes them
        // within the step.
        var probe = FrameProbe.Create(() => RenderStack(
            camera, holder, mesh, [red], 3, new Vector3Int(1, 3, 1), Size, Vector3.Zero, StackMode.UPWARDS_SIDEWAYS_BACKWARDS));

        host.Step();

        var meshes = Pass().Meshes.Where(m => m.Mesh == mesh).ToList();
        // With no padding the items rise by the height of 0.5 alone, and the holder adds its z of
        // 2 to each.
        Assert.Equal([0f, 0.5f, 1f], meshes.Select(m => m.Matrix.Translation.Y));
        Assert.All(meshes, m => Assert.Equal(2f, m.Matrix.Translation.Z));
        Assert.Empty(Instanced());
        _ = probe;
    }

    [Fact]
    public void VisualiserData_DrawsAllPositions_InOneCallPerSubmesh_WorldTimesLocal()
    {
        mesh.SubMeshCount = 2;
        var positions = new List<VisualiserData.PositionData>
        {
            new() { localMatrix = Matrix4x4.CreateTranslation(0, 1, 0), worldMatrix = Matrix4x4.CreateTranslation(4, 0, 0) },
            new() { localMatrix = Matrix4x4.CreateScale(2), worldMatrix = Matrix4x4.CreateTranslation(0, 0, 1) },
        };
        // Each submesh gets one call that holds all the positions: the outer index below is the
        // submesh, the inner one the position.
        FrameProbe.Create(() => VisualiserData.Render(new VisualiserData.MeshData { mesh = mesh, materials = [red, blue] }, positions));

        host.Step();

        var draws = Instanced();
        Assert.Equal(2, draws.Count);
        Assert.Equal(new Vector3(4, 1, 0), draws[0].Matrices[0].Translation);
        // The local matrix is applied first. Scaling by 2 and then moving by 1 leaves the
        // translation at z = 1; in the other order it would be doubled to 2.
        Assert.Equal(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, 1), draws[1].Matrices[1]);
    }

    [Fact]
    public void VisualiserTest_DrawsItsCountOfCopies_AtItsOwnPose()
    {
        var go = new GameObject("Visualiser");
        go.SetActive(false);
        var test = go.AddComponent<VisualiserTest>();
        test.objectMesh = mesh;
        test.objectMaterials = [red];
        test.objectPosition = new Vector3(0, 1, 0);
        test.objectSize = Vector3.One;
        go.Transform.Position = new Vector3(2, 0, 0);
        go.SetActive(true);

        host.Step();

        var draw = Assert.Single(Instanced());
        // The test sets no count, so ten is the component's own default. Even the last copy lies
        // at the object's position plus objectPosition, (2, 0, 0) + (0, 1, 0), with no offset per
        // copy.
        Assert.Equal(10, draw.Count);
        Assert.Equal(new Vector3(2, 1, 0), draw.Matrices[9].Translation);
    }

    /// <summary>
    /// The object is inactive while the fields are set, so the component first builds its matrices
    /// from the final values. With enable false it stays off even after the object is activated.
    /// </summary>
    private ObjectStackRenderer Stack(int count, Vector3Int size, bool enable = true)
    {
        var go = new GameObject("Stack");
        go.SetActive(false);
        var stack = go.AddComponent<ObjectStackRenderer>();
        stack.count = count;
        stack.stackSize = size;
        stack.objectSize = new Vector3(1, 0.5f, 1);
        stack.objectMesh = mesh;
        stack.objectMaterials = [red, blue];
        stack.Enabled = enable;
        go.SetActive(true);
        return stack;
    }

    /// <summary>
    /// Single throws unless the last frame has exactly one pass, so a test must step first and must
    /// not add another camera.
    /// </summary>
    private CameraPass Pass() => host.Engine.Module<RenderModule>().Recording!.LastFrame!.Passes.Single();

    private List<InstancedDraw> Instanced() => [.. Pass().Instanced.Where(d => d.Mesh == mesh)];
}
