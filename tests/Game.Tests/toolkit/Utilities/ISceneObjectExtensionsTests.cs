/*
 * Checks the GameObject extensions that add components on demand, set layers down a hierarchy,
 * destroy children and strip components. Hierarchy and Child build small parent-child trees, often
 * with an inactive part, because the helpers must reach those too. Destroying and stripping are
 * followed by host.Step(), and only then do the tests look at what is left.
 */
using Engine;

namespace Game.Tests.Toolkit.Utilities;

public sealed class ISceneObjectExtensionsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void GetOrAddComponent_ReturnsTheOneThere_OrAddsOne()
    {
        var obj = new GameObject("Obj");

        var added = obj.GetOrAddComponent<HoverAbove>();
        var again = obj.GetOrAddComponent<HoverAbove>();

        Assert.Same(added, again);
        Assert.Single(obj.GetComponents<HoverAbove>());
    }

    [Fact]
    public void SetChildLayer_ReachesEveryDescendant_InactiveOnesIncluded()
    {
        var (root, child, grandchild) = Hierarchy();
        // Switching off the child also makes the grandchild inactive in the hierarchy, so a search
        // limited to active objects would miss both.
        child.SetActive(false);

        root.SetChildLayer(9);

        Assert.All([root, child, grandchild], o => Assert.Equal(9, o.Layer));
    }

    [Fact]
    public void DestroyAllChildren_SparesTheExcluded_AndTakesInactiveOnes()
    {
        var root = new GameObject("Root");
        var kept = Child(root, "Kept");
        var inactive = Child(root, "Inactive");
        inactive.SetActive(false);
        var plain = Child(root, "Plain");

        root.DestroyAllChildren([kept]);
        host.Step();

        Assert.True(kept);
        // The variable still holds its C# reference; the engine's own == null is what reports the
        // object as destroyed.
        Assert.True(inactive == null);
        Assert.True(plain == null);
        Assert.True(root);
    }

    [Fact]
    public void StripComponents_LeavesTransformsAndExcludedTypes_Only()
    {
        var (root, child, grandchild) = Hierarchy();
        root.AddComponent<HoverAbove>();
        root.AddComponent<MeshRenderer>();
        child.AddComponent<SimpleTransformReset>();
        child.SetActive(false);
        grandchild.AddComponent<MeshRenderer>();

        // The exclusion applies at every level: the renderers on root and grandchild stay, while
        // HoverAbove and the inactive child's SimpleTransformReset go.
        root.StripComponents([typeof(MeshRenderer)]);
        host.Step();

        Assert.Equal([typeof(Transform), typeof(MeshRenderer)], root.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Equal([typeof(Transform)], child.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Equal([typeof(Transform), typeof(MeshRenderer)], grandchild.GetComponents<Component>().Select(c => c.GetType()));
        // This list is static and outlives the component, so a stripped one must not remain in it.
        Assert.Empty(SimpleTransformReset.objects);
    }

    [Fact]
    public void StripComponents_TakesAJointWithItsBody_EvenWhenJointsAreExcluded()
    {
        var anchor = new GameObject("Anchor");
        anchor.AddComponent<Rigidbody>().IsKinematic = true;
        var limb = new GameObject("Limb");
        limb.AddComponent<Rigidbody>();
        // The limb holds both a body and a joint. Its body is not excluded and has to go, and the
        // joint goes with it despite being excluded.
        limb.AddComponent<FixedJoint>().ConnectedBody = anchor.GetComponent<Rigidbody>();
        var keepsJoint = new GameObject("Keeps");
        // This object has a joint but no body of its own, so nothing forces the joint out and the
        // exclusion holds.
        keepsJoint.AddComponent<FixedJoint>().ConnectedBody = anchor.GetComponent<Rigidbody>();

        limb.StripComponents([typeof(FixedJoint)]);
        keepsJoint.StripComponents([typeof(FixedJoint)]);
        host.Step();

        Assert.Equal([typeof(Transform)], limb.GetComponents<Component>().Select(c => c.GetType()));
        Assert.Equal([typeof(Transform), typeof(FixedJoint)], keepsJoint.GetComponents<Component>().Select(c => c.GetType()));
        // Stripping the body and its joint must also pass without a logged error.
        Assert.Empty(host.Engine.LogCapture!.Errors);
    }

    /// <summary>
    /// Three levels are the least that tell a walk over all descendants from one over direct
    /// children.
    /// </summary>
    private static (GameObject Root, GameObject Child, GameObject Grandchild) Hierarchy()
    {
        var root = new GameObject("Root");
        var child = Child(root, "Child");
        var grandchild = Child(child, "Grandchild");
        return (root, child, grandchild);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
