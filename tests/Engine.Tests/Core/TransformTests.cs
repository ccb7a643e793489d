/*
 * Checks transform maths and the object tree against hand-worked numbers: Euler angles to
 * rotations and back, world poses through parents, reparenting, look-at and path lookup.
 * GameObjects are built without naming an engine, so the TestEngine field has to exist first;
 * xUnit makes a new instance of the class for each case, which gives each case its own engine.
 * Values reached by different arithmetic are compared with a tolerance through AssertClose, while
 * Assert.Equal on vectors and matrices demands exactly equal floats.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_TurnsForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +Z. A yaw of 90 takes it to +X and a pitch of 90 takes it down to -Y, so a
        // flipped sign in either axis fails a row.
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z));

        AssertClose(new Vector3(fx, fy, fz), forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(350, 10, 5)]
    public void ToEuler_RoundTripsEuler(float x, float y, float z)
    {
        // Angles come back in the 0 to 360 range: 350 must return as 350, not -10. The looser
        // tolerance is in degrees.
        var angles = Rotations.ToEuler(Rotations.Euler(x, y, z));

        AssertClose(new Vector3(x, y, z), angles, 0.01f);
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // A quaternion product applies its right-hand factor first, so this reads from the right:
        // Z by 10, then X by 20, then Y by 30.
        var composed = Rotations.Euler(0, 30, 0) * Rotations.Euler(20, 0, 0) * Rotations.Euler(0, 0, 10);

        Assert.True(Rotations.Angle(composed, Rotations.Euler(20, 30, 10)) < 0.01f);
    }

    [Fact]
    public void WorldPose_ComposesThroughParents()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved
        // by 10 to (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        // The same steps undone: 12 - 10 = 2, turned back to (0, 0, 2), halved to (0, 0, 1).
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void SetPositionAndRotation_IsExactlyBothSetsInTurn_AndWhatHangsBelowFollowsEveryLaterMove()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 1, 0);
        parent.Rotation = Rotations.Euler(20, 90, 5);
        parent.LocalScale = new Vector3(2, 1, 3);
        // Gives each child a grandchild one unit ahead, so the test can watch a transform that
        // moves only because something above it did.
        Transform Child(string name)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            var grandchild = new GameObject(name + " below").Transform;
            grandchild.SetParent(t, false);
            grandchild.LocalPosition = new Vector3(0, 0, 1);
            return t;
        }

        var together = Child("together");
        var apart = Child("apart");
        var version = together.GetChild(0).Version;
        var (position, rotation) = (new Vector3(3, -2, 7), Rotations.Euler(10, -40, 30));
        together.SetPositionAndRotation(position, rotation);
        apart.Position = position;
        apart.Rotation = rotation;

        // No tolerance here: setting both at once must give the same floats as setting Position
        // and then Rotation.
        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        Assert.Equal(apart.GetChild(0).LocalToWorldMatrix, together.GetChild(0).LocalToWorldMatrix);
        // The grandchild was not set itself, yet its Version must change because its parent moved.
        Assert.NotEqual(version, together.GetChild(0).Version);

        // Moves above and below, read in between, keep the world matrix the product of the local ones.
        parent.Position += new Vector3(1, 0, 0);
        // The value is thrown away on purpose. Reading between two moves means a world pose kept
        // from this moment would show as a mismatch at the end.
        _ = together.GetChild(0).Position;
        together.GetChild(0).LocalPosition = new Vector3(0, 2, 0);
        parent.LocalScale = Vector3.One;
        var below = together.GetChild(0);
        // The brackets matter: float matrix products are not associative, and the comparison below
        // is exact, so the parents are multiplied together first.
        var expected = LocalMatrix(below) * (LocalMatrix(together) * LocalMatrix(parent));
        Assert.Equal(expected, below.LocalToWorldMatrix);
    }

    /// <summary>
    /// With row vectors the left factor acts first: scale, then rotation, then translation.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    [Fact]
    public void SetParent_KeepsTheWorldPose_OrTheLocalOne()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        var local = new GameObject("local").Transform;
        local.Position = new Vector3(1, 2, 3);

        kept.SetParent(parent, true);
        local.SetParent(parent, false);

        AssertClose(new Vector3(1, 2, 3), kept.Position);
        AssertClose(new Vector3(1, 2, 3), local.LocalPosition);
        // Under the yaw (1, 2, 3) becomes (3, 2, -1), and the parent's offset of 5 makes it (8, 2,
        // -1).
        AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), local.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedParent_CountsAsNone_SoTheObjectStaysARootOfTheScene(bool instantiate)
    {
        var gone = new GameObject("gone").Transform;
        EngineObject.Destroy(gone.GameObject);
        // One step runs after Destroy so the parent is gone before it is used.
        test.Steps(1);
        var template = new GameObject("template");

        var moved = instantiate ? EngineObject.Instantiate(template, gone).Transform : template.Transform;
        if (!instantiate)
        {
            moved.SetParent(gone);
        }

        // ReferenceEquals goes past any equality operator, so Parent has to be a real null and not
        // a destroyed object that merely compares equal to it.
        Assert.True(ReferenceEquals(moved.Parent, null));
        Assert.Contains(moved.GameObject, moved.GameObject.Scene!.RootGameObjects);
    }

    [Fact]
    public void SetParent_RefusesACycle()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        AssertClose(Vector3.UnitZ, t.Forward);

        t.LookAt(new Vector3(-9, 1, 1));
        AssertClose(-Vector3.UnitX, t.Forward);
        // The target is at the same height, so turning towards it must not tilt the object.
        AssertClose(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_KeepTheirOrder_AndFindWalksPaths()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        a.SetParent(root);
        b.SetParent(root);
        c.SetParent(b);
        b.SetAsFirstSibling();

        Assert.Equal([b, a], root.Children);
        Assert.Same(c, root.Find("b/c"));
        // c hangs under b, so the path through a finds nothing and gives null instead of throwing.
        Assert.Null(root.Find("a/c"));
    }

    /// <summary>
    /// Compares the straight-line distance, so one bound covers all three components together. A
    /// NaN fails, because no comparison with it is true.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
