/*
 * Checks the GameUtil helpers that measure an object's combined renderer bounds, scale it to a
 * world size and stand it on a floor point. Box supplies objects whose bounds are set by hand, so
 * each expected scale or position can be worked out on paper. The sizing tests call a helper and
 * then read back the local scale, and where useful measure the object again. Objects without a
 * renderer or with a zero dimension must keep their scale.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Utilities;

public sealed class GameUtilBoundsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each factor is the target 4 divided by the chosen size: (1, 8, 2) picks y and gives 4 / 8 =
    /// 0.5. The xz form ignores height, so (4, 9, 2) picks x and gives 4 / 4 = 1.
    /// </summary>
    public static TheoryData<string, Vector3, float> Sizings => new()
    {
        // Ties go to z: with x = y = 2 and z = 1, z is sized to 4.
        { "largest", new Vector3(2, 2, 1), 4f },
        { "largest", new Vector3(4, 2, 1), 1f },
        { "largest", new Vector3(1, 8, 2), 0.5f },
        { "largest", new Vector3(2, 2, 2), 2f },
        { "xz", new Vector3(4, 9, 2), 1f },
        { "xz", new Vector3(2, 9, 2), 2f },
        { "x", new Vector3(8, 1, 1), 0.5f },
        { "y", new Vector3(1, 2, 1), 2f },
        { "z", new Vector3(1, 1, 0.5f), 8f },
    };

    [Theory]
    [MemberData(nameof(Sizings))]
    public void Sizing_ScalesUniformlyByTargetOverTheChosenSize(string form, Vector3 size, float factor)
    {
        var obj = Box(Vector3.Zero, size);

        switch (form)
        {
            case "largest": GameUtil.SizeObjectToFixedWorldSize(obj, 4f); break;
            case "xz": GameUtil.SizeObjectToFixedWorldSizeXZ(obj, 4f); break;
            case "x": GameUtil.SizeObjectToFixedWorldSizeX(obj, 4f); break;
            case "y": GameUtil.SizeObjectToFixedWorldSizeY(obj, 4f); break;
            default: GameUtil.SizeObjectToFixedWorldSizeZ(obj, 4f); break;
        }

        Assert.Equal(new Vector3(factor), obj.Transform.LocalScale);
        // Measuring again proves that the other axes scale along: (2, 2, 1) with factor 4 becomes
        // (8, 8, 4). The factors are powers of two, so exact float comparison holds.
        Assert.Equal(size * factor, GameUtil.GetObjectBoundingBoxSize(obj));
    }

    [Fact]
    public void Sizing_MultipliesTheCurrentScaleComponentByComponent()
    {
        var obj = Box(Vector3.Zero, Vector3.One);
        // The scaled box measures (1, 2, 1), so y is the largest and the factor is 4 / 2 = 2.
        // Multiplying the old scale by it gives (2, 4, 2); overwriting the scale would lose the
        // stretched y.
        obj.Transform.LocalScale = new Vector3(1, 2, 1);

        GameUtil.SizeObjectToFixedWorldSize(obj, 4f);

        Assert.Equal(new Vector3(2, 4, 2), obj.Transform.LocalScale);
    }

    [Fact]
    public void Sizing_ToAVector_UsesTheChosenAxisOfTheTarget()
    {
        var obj = Box(Vector3.Zero, new Vector3(2, 2, 1));

        // The tie between x and y falls to z, so the target's z of 3 is divided by the size's z of
        // 1.
        GameUtil.SizeObjectToFixedWorldSize(obj, new Vector3(10, 10, 3));

        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 2f)]
    [InlineData(1f, 0f)]
    public void PositionOnFloor_PutsTheBottomCentreOfTheBoundsOnTheFloorPoint(float centreY, float expectedY)
    {
        // A box of height 2 whose centre sits centreY above its pivot.
        var obj = Box(new Vector3(0.5f, centreY, 0), new Vector3(1, 2, 1));
        obj.Transform.Position = new Vector3(7, 7, 7);

        // The pivot lands at the floor point minus the offset of the bottom centre. With centreY =
        // -1 the bottom lies 2 below the pivot, so y becomes 2; with centreY = 1 it lies level
        // with the pivot, so y becomes 0. The start at (7, 7, 7) must not show in the result.
        GameUtil.PositionObjectOnFloor(obj, new Vector3(0, 0, 3));

        Assert.Equal(new Vector3(-0.5f, expectedY, 3), obj.Transform.Position);
    }

    [Fact]
    public void CombinedBounds_EncloseEveryRendererOfActiveParts_AndLeaveInactiveOnesOut()
    {
        var obj = Box(Vector3.Zero, Vector3.One);
        var child = Box(new Vector3(3, 0, 0), Vector3.One);
        child.Transform.SetParent(obj.Transform);
        var hidden = Box(new Vector3(0, 20, 0), Vector3.One);
        hidden.Transform.SetParent(obj.Transform);
        hidden.SetActive(false);

        // The two active boxes span x from -0.5 to 3.5, which is 4. Counting the hidden box would
        // stretch y to 21.
        Assert.Equal(new Vector3(4, 1, 1), GameUtil.GetObjectBoundingBoxSize(obj));
    }

    [Fact]
    public void WithoutARenderer_NothingIsSized_AndAWarningIsLogged()
    {
        var obj = new GameObject("Empty");
        // A scale other than one tells an untouched object apart from one that was reset.
        obj.Transform.LocalScale = new Vector3(2);

        GameUtil.SizeObjectToFixedWorldSize(obj, 4f);

        Assert.Equal(Vector3.Zero, GameUtil.GetObjectBoundingBoxSize(obj));
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AFlatDimension_IsNotScaledToInfinity()
    {
        // With a height of 0, target over size would be 4 / 0, so the scale has to stay at one.
        var obj = Box(Vector3.Zero, new Vector3(2, 0, 2));

        GameUtil.SizeObjectToFixedWorldSizeY(obj, 4f);

        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    /// <summary>
    /// The centre is relative to the object's pivot, and the bounds are assigned directly, so the
    /// mesh needs no vertices.
    /// </summary>
    private static GameObject Box(Vector3 localCentre, Vector3 size)
    {
        var obj = new GameObject("Box");
        obj.AddComponent<MeshRenderer>().Mesh = new Mesh { Bounds = new Bounds(localCentre, size) };
        return obj;
    }
}
