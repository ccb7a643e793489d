/*
 * Exercises scene loading, object searches, component lookups and messages sent by method name.
 * Scenes are registered as builder callbacks under a name, and loading a name runs its callback to
 * create the objects. The nested behaviours serve as search targets, message receivers and, in
 * LoadsOnUpdate, as the source of a load requested in the middle of a frame. Active state decides
 * much of what is found, and an object under an inactive parent counts as inactive too.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void LoadScene_DestroysTheObjectsBefore_ButKeepsThoseMarkedToStay()
    {
        test.Engine.Scenes.Register("one", _ => new GameObject("in one").AddComponent<LifecycleProbe>());
        test.Engine.Scenes.Register("two", scene => { _ = new GameObject("in two"); });
        test.Engine.Scenes.Load("one");
        var first = GameObject.Find("in one")!;
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept child");
        keptChild.Transform.SetParent(kept.Transform);
        // Only the child is marked, yet its parent is expected to survive as well, so the mark has
        // to protect the hierarchy up to its root.
        EngineObject.DontDestroyOnLoad(keptChild);

        test.Engine.Scenes.Load("two");

        // The variable still holds its reference, so the check uses the == operator, which reports
        // a destroyed object as null; Assert.Null would look at the bare reference.
        Assert.True(first == null);
        Assert.Contains("in one.OnDestroy", Journal.Shared.Value);
        Assert.True(kept != null);
        Assert.True(keptChild != null);
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("in two"));
        Assert.NotNull(GameObject.Find("kept child"));
    }

    [Fact]
    public void LoadScene_InsideAFrame_HappensAtTheEndOfThatFrame()
    {
        test.Engine.Scenes.Register("one", scene => { _ = new GameObject("a"); });
        test.Engine.Scenes.Register("two", _ => new GameObject("b").AddComponent<LoadsOnUpdate>());
        // Outside a frame a load takes effect at once, so b already exists when the step below
        // runs its Update.
        test.Engine.Scenes.Load("two");

        test.Step();

        Assert.Equal("one", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void LoadScene_UnknownName_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => test.Engine.Scenes.Load("nowhere"));
    }

    [Fact]
    public void Finds_SeeActiveObjectsOnly_SubclassesIncluded()
    {
        var active = new GameObject("active").AddComponent<Derived>();
        var inactive = new GameObject("inactive");
        inactive.AddComponent<Derived>();
        inactive.SetActive(false);
        inactive.Tag = "Player";
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // This object stays active itself; only its parent makes it inactive.
        var underInactive = new GameObject("under");
        underInactive.Transform.SetParent(parent.Transform);
        underInactive.AddComponent<Derived>();

        Assert.Same(active, EngineObject.FindObjectOfType<Base>());
        Assert.Single(EngineObject.FindObjectsOfType<Base>());
        // The three are the component on the active object, the one on the inactive object and the
        // one under the inactive parent.
        Assert.Equal(3, EngineObject.FindObjectsOfType<Base>(includeInactive: true).Length);
        Assert.Null(GameObject.Find("inactive"));
        Assert.Null(GameObject.Find("under"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.NotNull(GameObject.Find("active"));
    }

    [Fact]
    public void ComponentLookups_GoRootFirstAndDepthFirstInChildOrder()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var a1 = new GameObject("a1");
        var b = new GameObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        var onA1 = a1.AddComponent<Derived>();
        var onB = b.AddComponent<Derived>();
        // Switching off a also takes a1 out of the default lookups, so the first match moves on to
        // b.
        a.SetActive(false);

        Assert.Same(onB, root.GetComponentInChildren<Base>());
        Assert.Same(onA1, root.GetComponentInChildren<Base>(includeInactive: true));
        // Depth first visits root, a, a1, b. Breadth first would reach b before a1 and reverse
        // this list.
        Assert.Equal([onA1, onB], root.GetComponentsInChildren<Base>(includeInactive: true));
        Assert.Same(onB, b.GetComponentInParent<Base>());
        // Even the component on a1 itself does not count here, because a1 is inactive through its
        // parent.
        Assert.Null(a1.GetComponentInParent<Base>());
        Assert.Same(onA1, a1.GetComponentInParent<Base>(includeInactive: true));
    }

    [Fact]
    public void SendMessage_CallsTheNamedMethodOnEachBehaviour()
    {
        var go = new GameObject("a");
        var first = go.AddComponent<Listener>();
        // Derived has none of the methods named below, so each message must pass over it without
        // failing.
        var second = go.AddComponent<Derived>();

        go.SendMessage("OnShowAnimationFinished");
        go.SendMessage("Hit", 3);
        // Without an argument the call must leave hits at 3.
        go.SendMessage("Hit");
        // The int 2 has to arrive as the double 2.0 that Weigh takes.
        go.SendMessage("Weigh", 2);

        Assert.Equal(1, first.finished);
        Assert.Equal(3, first.hits);
        Assert.Equal(2.0, first.weight);
        Assert.NotNull(second);
    }

    /// <remarks>Animation events send the same messages all game long; none of the repeats may allocate.</remarks>
    [Fact]
    public void SendMessage_RepeatedAllocatesNothing()
    {
        var go = new GameObject("a");
        var listener = go.AddComponent<Listener>();
        // Boxed once here; passing a plain 3 inside the loop would box it on each call and count
        // as an allocation.
        object three = 3;
        // These first calls take any one-time cost of finding the methods out of the measured
        // stretch.
        go.SendMessage("OnShowAnimationFinished");
        go.SendMessage("Hit", three);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            go.SendMessage("OnShowAnimationFinished");
            go.SendMessage("Hit", three);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up call and three in the loop make 4 finishes and 4 times 3, or 12, hits.
        Assert.Equal((4, 12), (listener.finished, listener.hits));
    }

    public abstract class Base : Behaviour
    {
    }

    public sealed class Derived : Base
    {
    }

    public sealed class Listener : Behaviour
    {
        public int finished;
        public int hits;

        /// <summary>
        /// SendMessage finds these private methods by name, so renaming one breaks the tests at run
        /// time, not at compile time.
        /// </summary>
        private void OnShowAnimationFinished() => finished++;

        public double weight;

        private void Hit(int amount) => hits += amount;

        private void Weigh(double value) => weight = value;
    }

    public sealed class LoadsOnUpdate : Behaviour
    {
        protected override void Update()
        {
            SceneManager.LoadScene("one");
            // The request must not switch scenes while the frame still runs, so the old scene is
            // still the active one here.
            Assert.Equal("two", SceneManager.ActiveScene.Name);
        }
    }
}
