/*
 * Tests three animation helpers: the search for a bone by name, the hand IK that moves an arm to
 * an attach point, and the message callbacks that switch or destroy an object. The IK test uses
 * AnimationFixture's figure, and the others build small objects of their own.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Animation;

public sealed class AnimationHelpersTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The search goes depth first: it finishes everything below First before it looks at the
    /// second child, though that one lies nearer the root.
    /// </summary>
    [Fact]
    public void FindDeepChild_FindsTheFirstChildsGrandchild_BeforeTheSecondChild()
    {
        var root = new GameObject("Root").Transform;
        var first = Child(root, "First");
        var grandchild = Child(first, "Hand_L");
        Child(root, "Hand_L");

        Assert.Same(grandchild, IKHands.FindDeepChild(root, "Hand_L"));
        Assert.Null(IKHands.FindDeepChild(root, "Hand_R"));
    }

    [Fact]
    public void FindDeepChild_ReturnsAMatchingChildBeforeSearchingBelowIt()
    {
        var root = new GameObject("Root").Transform;
        var child = Child(root, "Hand");
        Child(child, "Hand");

        Assert.Same(child, IKHands.FindDeepChild(root, "Hand"));
    }

    [Fact]
    public void IKHands_FindsItsHandsByName_AndPinsTheActiveHandToItsAttachPoint()
    {
        var fixture = new AnimationFixture();
        fixture.Root.SetActive(false);
        var ik = fixture.Root.AddComponent<IKHands>();
        ik.manuallySpecifyHands = false;
        var positions = fixture.Root.AddComponent<IKHandPositions>();
        var attach = new GameObject("Grip").Transform;
        // The grip has to be within reach. The arm is 0.3 + 0.3 = 0.6 long, and this point lies
        // (-0.5, -0.2, 0.15) from the shoulder, about 0.56 away.
        attach.Position = fixture.LeftHand.Position + new Vector3(0.1f, -0.2f, 0.15f);
        positions.attachLeft = attach;
        ik.handPositions = positions;
        fixture.Root.SetActive(true);
        fixture.Animator.Play("Idle");
        host.Step();
        var rest = fixture.LeftHand.Position;

        Assert.Same(fixture.LeftHand, ik.leftHandObj);
        Assert.Same(fixture.RightHand, ik.rightHandObj);
        Assert.Same(fixture.Animator, ik.animator);

        // Full weight alone must not move the hand; the arm follows the grip once isActive is set
        // too.
        ik.leftHandPositionWeight = 1f;
        host.Step();
        Assert.Equal(rest, fixture.LeftHand.Position);

        ik.isActive = true;
        host.Step();
        Assert.True(Vector3.Distance(attach.Position, fixture.LeftHand.Position) < 1e-3f);
    }

    [Fact]
    public void AnimCallbacks_ActOnTheirOwnObject_WhenNoneIsSet()
    {
        var go = new GameObject("Prop");
        var callbacks = go.AddComponent<AnimCallbacks>();
        var other = new GameObject("Other");
        var second = other.AddComponent<AnimCallbacks>();
        var target = new GameObject("Target");
        second.referenceObject = target;

        go.SendMessage("DisableObject");
        Assert.False(go.ActiveSelf);
        go.SendMessage("EnableObject");
        Assert.True(go.ActiveSelf);
        Assert.Same(go, callbacks.referenceObject);

        other.SendMessage("DestroyObject");
        // Destruction takes effect with the frame step. The target variable still holds a
        // reference, so the null check below relies on the engine's own equality, which treats
        // destroyed objects as null.
        host.Step();
        Assert.True(target == null);
        Assert.True(other != null);
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }
}
