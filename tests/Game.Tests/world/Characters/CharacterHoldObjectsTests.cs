/*
 * Checks how a character carries an object: it is parented to the character below the hands, the
 * hand IK weights blend in, and a release undoes both. Carrier builds a character with or without
 * hands, and each test steps once before using it so that its components are ready. At 0.05 s a
 * frame the blend of 0.4 s takes about eight frames, so the tests look at the weights at the
 * start, after four frames and after nine. Further tests cover a second hold, a character without
 * hands, and a copied carrier.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.AI;

namespace Game.Tests.World.Characters;

public sealed class CharacterHoldObjectsTests : IDisposable
{
    private readonly EngineHarness host = new(0.05);

    public void Dispose() => host.Dispose();

    // A character at (2, 0, 0) whose hands attach at (1.7, 1.2, 0.5) and (2.3, 1.2, 0.5).
    private static PlayerCharacter Carrier(bool hands = true) =>
        CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useHoldObjectsModule = true;
            // Away from the origin, so that mixing up local and world positions would show in the
            // results.
            p.Transform.Position = new Vector3(2, 0, 0);
            if (hands)
            {
                var ik = p.GameObject.AddComponent<IKHands>();
                ik.handPositions = p.GameObject.AddComponent<IKHandPositions>();
                ik.handPositions.attachLeft = Point(p.Transform, new Vector3(-0.3f, 1.2f, 0.5f));
                ik.handPositions.attachRight = Point(p.Transform, new Vector3(0.3f, 1.2f, 0.5f));
            }
        });

    private static Transform Point(Transform parent, Vector3 local)
    {
        var point = new GameObject("Attach");
        point.Transform.SetParent(parent, false);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }

    private static GameObject Box(Vector3 at)
    {
        var box = new GameObject("Box");
        box.Transform.Position = at;
        return box;
    }

    private static float[] Weights(IKHands ik) =>
        [ik.leftHandPositionWeight, ik.leftHandRotationWeight, ik.rightHandPositionWeight, ik.rightHandRotationWeight];

    [Fact]
    public void HoldingParentsTheObjectBelowTheHands_AndBlendsTheHandsOnOverFourTenths()
    {
        var carrier = Carrier();
        host.Step();
        var hold = carrier.holdObjects!;
        var box = Box(new Vector3(10, 0, 0));

        hold.HoldObject(box);

        Assert.True(hold.isHoldingObject);
        Assert.Same(carrier.Transform, box.Transform.Parent);
        // The hands' midpoint is (2, 1.2, 0.5), and the object hangs 0.5 below it.
        Assert.Equal(new Vector3(2, 0.7f, 0.5f), box.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.True(hold.ik!.isActive);
        Assert.All(Weights(hold.ik), w => Assert.Equal(0f, w));
        // Four frames are 0.2 s, halfway through the blend; the five after them make 0.45 s, just
        // past its end.
        host.StepFrames(4);
        Assert.All(Weights(hold.ik), w => Assert.InRange(w, 0.01f, 0.99f));
        host.StepFrames(5);
        Assert.All(Weights(hold.ik), w => Assert.Equal(1f, w));
    }

    [Fact]
    public void ASecondHoldIsIgnored_TheSecondObjectNeitherParentedNorMoved()
    {
        var carrier = Carrier();
        host.Step();
        var first = Box(new Vector3(10, 0, 0));
        var second = Box(new Vector3(-5, 0, 3));
        carrier.holdObjects!.HoldObject(first);

        carrier.holdObjects.HoldObject(second);

        Assert.Same(first, carrier.holdObjects.heldObject);
        Assert.Null(second.Transform.Parent);
        // Compared without a tolerance, as the refused object must not have been touched at all.
        Assert.Equal(new Vector3(-5, 0, 3), second.Transform.Position);
    }

    /// <summary>
    /// The second row releases with empty hands: the result is null and the box stays where it was,
    /// but the hands go through the same blend.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleasingReturnsWhatWasHeld_KeepsItsPlace_AndBlendsTheHandsOff(bool holding)
    {
        var carrier = Carrier();
        host.Step();
        var hold = carrier.holdObjects!;
        var box = Box(new Vector3(10, 0, 0));
        if (holding)
        {
            hold.HoldObject(box);
            host.StepFrames(9);
        }

        var released = hold.ReleaseObject();

        Assert.Equal(holding ? box : null, released);
        Assert.False(hold.isHoldingObject);
        Assert.Null(box.Transform.Parent);
        // The held box loses its parent but keeps its world position, so it does not jump on
        // release.
        Assert.Equal(holding ? new Vector3(2, 0.7f, 0.5f) : new Vector3(10, 0, 0), box.Transform.Position, new Vector3Tolerance(1e-4f));
        // The blend off starts from full weight in both rows, even where nothing was held and the
        // weights were never blended on.
        Assert.All(Weights(hold.ik!), w => Assert.Equal(1f, w));
        host.StepFrames(4);
        Assert.All(Weights(hold.ik!), w => Assert.InRange(w, 0.01f, 0.99f));
        host.StepFrames(5);
        Assert.All(Weights(hold.ik!), w => Assert.Equal(0f, w));
        // The IK is switched off only once the weights have reached zero.
        Assert.False(hold.ik!.isActive);
    }

    [Fact]
    public void ACharacterWithoutHandsRefusesToHold_WithAnError()
    {
        var carrier = Carrier(hands: false);
        host.Step();
        var box = Box(new Vector3(10, 0, 0));

        carrier.holdObjects!.HoldObject(box);

        Assert.False(carrier.holdObjects.isHoldingObject);
        Assert.Null(box.Transform.Parent);
        // The refusal is logged with the object's name and throws nothing, and a later release
        // simply returns null.
        Assert.Contains(host.Errors, e => e.Contains("Cannot hold Box", StringComparison.Ordinal));
        Assert.Null(carrier.holdObjects.ReleaseObject());
    }

    [Fact]
    public void ACopyOfACarryingCharacterHoldsItsOwnCopyOfTheObject()
    {
        var carrier = Carrier();
        host.Step();
        carrier.holdObjects!.HoldObject(Box(new Vector3(10, 0, 0)));

        // The held box is a child of the carrier, so it is copied along with it.
        var copy = EngineObject.Instantiate(carrier);
        host.Step();

        Assert.True(copy.holdObjects!.isHoldingObject);
        // Had the copy kept its reference to the first box, the parent found here would be the
        // first carrier and not the copy.
        Assert.Same(copy.Transform, copy.holdObjects.heldObject!.Transform.Parent);
    }
}
