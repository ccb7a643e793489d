/*
 * Checks three small toolkit pieces: HoverAbove, which follows a target at a fixed offset,
 * ActivateRandomItem, which leaves one item of a list switched on, and the Vector3 helpers. The
 * component tests set public fields, then step the host or toggle the holder, and read the
 * resulting transforms or active flags. Missing targets and items must pass without logged errors.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Utilities;

public sealed class SmallComponentsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HoverAbove_KeepsItsStartingOffset_AndItsRotationWhenAskedTo(bool keepOrientation)
    {
        var cart = new GameObject("Cart").Transform;
        cart.Position = new Vector3(1, 0, 0);
        var marker = new GameObject("Marker").AddComponent<HoverAbove>();
        marker.hoverTransform = cart;
        marker.keepOrientation = keepOrientation;
        marker.Transform.Position = new Vector3(1, 2, 0);
        // The first step fixes the offset at (1, 2, 0) - (1, 0, 0) = (0, 2, 0). Once the cart
        // moves to (5, 1, 3), the marker belongs at (5, 3, 3).
        host.Step();

        cart.Position = new Vector3(5, 1, 3);
        // Turning the marker after its start shows the difference: it returns to its starting
        // identity rotation only when keepOrientation is set.
        marker.Transform.Rotation = Rotations.Euler(0, 45, 0);
        host.Step();

        Assert.Equal(new Vector3(5, 3, 3), marker.Transform.Position);
        Assert.Equal(keepOrientation ? Quaternion.Identity : Rotations.Euler(0, 45, 0), marker.Transform.Rotation);
    }

    [Fact]
    public void HoverAbove_StaysPut_OnceItsTargetIsGone()
    {
        var cart = new GameObject("Cart");
        var marker = new GameObject("Marker").AddComponent<HoverAbove>();
        marker.hoverTransform = cart.Transform;
        host.Step();

        EngineObject.Destroy(cart);
        host.Step();
        // Moving the marker by hand after the target is gone reveals any further following, which
        // would pull it off this position.
        marker.Transform.Position = new Vector3(0, 4, 0);
        host.StepFrames(2);

        Assert.Equal(new Vector3(0, 4, 0), marker.Transform.Position);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ActivateRandomItem_LeavesExactlyOneItemOn_EachTimeItIsEnabled()
    {
        var holder = new GameObject("Holder");
        // The holder is inactive while items is assigned, so the first enabling in the loop
        // already sees the list.
        holder.SetActive(false);
        var items = Enumerable.Range(0, 4).Select(i => new GameObject("Item" + i)).ToList();
        var component = holder.AddComponent<ActivateRandomItem>();
        component.items = items;

        var picked = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            holder.SetActive(true);
            // No step runs in between, so the choice must be made during SetActive itself. The
            // item left on by the previous round has to be switched off if another is picked.
            Assert.Single(items, o => o.ActiveSelf);
            picked.Add(items.Single(o => o.ActiveSelf).Name);
            holder.SetActive(false);
        }

        // Thirty rounds over four items make a single repeated name practically impossible unless
        // the pick is fixed.
        Assert.True(picked.Count > 1);
    }

    [Fact]
    public void ActivateRandomItem_WithNoItems_DoesNothing()
    {
        new GameObject("Holder").AddComponent<ActivateRandomItem>();
        host.Step();

        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// In the first row 1 * 2, 2 * 0.5 and 3 * -1 give (2, 1, -3), covering a fraction and a sign
    /// change; the second keeps a zero vector at zero.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 2, 0.5f, -1, 2, 1, -3)]
    [InlineData(0, 0, 0, 5, 5, 5, 0, 0, 0)]
    public void Vector3Extensions_MultiplyEachComponent_AndFlattenDropsY(float x, float y, float z, float fx, float fy, float fz, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);

        Assert.Equal(new Vector3(ex, ey, ez), v.Multiply(fx, fy, fz));
        Assert.Equal(new Vector3(x, 0, z), v.Flatten());
    }
}
