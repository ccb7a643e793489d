/*
 * Checks managers that create themselves on demand. An access returns the known live instance, or
 * else searches the active objects: one match is adopted and renamed after its type, none leads to
 * a new one in the persistent scene, and several are all destroyed and replaced by a new one. The
 * instance belongs to the current engine, so two engines on one thread do not share it.
 */
using Engine;

namespace Game.Tests.Toolkit.Singletons;

public sealed class SafeInstancedManagerTests : IDisposable
{
    private readonly TestEngine host = new();

    public SafeInstancedManagerTests()
    {
        // Loading this scene without content unloads the current one, which shows what survives a
        // scene change.
        host.Engine.Scenes.Register("Empty", _ => { });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Access_WithNoneInTheScene_CreatesOneKeptAcrossSceneLoads()
    {
        var first = TestManager.instance;
        var second = TestManager.instance;

        Assert.Same(first, second);
        Assert.Equal("TestManager", first.Name);
        // Being in the persistent scene is what keeps the manager alive through the load below.
        Assert.Equal(SceneRegistry.PersistentSceneName, first.GameObject.Scene.Name);
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());

        host.Engine.Scenes.Load("Empty");
        host.Step();

        // An engine object converts to true while it is alive and to false once destroyed, so this
        // checks more than a reference that is not null.
        Assert.True(first);
        Assert.Same(first, TestManager.instance);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void TwoEnginesTakingTurnsOnOneThread_EachReachTheirOwn()
    {
        using var other = new TestEngine();
        // The instance is looked up for whichever engine is current, so MakeCurrent has to come
        // before each access.
        host.Engine.MakeCurrent();
        var ours = TestManager.instance;
        other.Engine.MakeCurrent();
        var theirs = TestManager.instance;
        host.Engine.MakeCurrent();

        Assert.NotSame(ours, theirs);
        Assert.Same(ours, TestManager.instance);
        other.Engine.MakeCurrent();
        Assert.Same(theirs, TestManager.instance);
        host.Engine.MakeCurrent();
        var placed = new GameObject("placed").AddComponent<TestManager>();
        // The instance can also be set by hand, and the new one then replaces the manager created
        // above for this engine.
        TestManager.instance = placed;
        Assert.Same(placed, TestManager.instance);
    }

    [Fact]
    public void Access_WithOnePlaced_AdoptsAndRenamesIt_AndFindsAnewAfterItsSceneUnloads()
    {
        host.Engine.Scenes.Register("Level", _ => new GameObject("Placed manager").AddComponent<TestManager>());
        host.Engine.Scenes.Load("Level");
        var placed = EngineObject.FindObjectOfType<TestManager>()!;

        Assert.Same(placed, TestManager.instance);
        Assert.Equal("TestManager", placed.GameObject.Name);
        // Adopting renames the object but does not move it to the persistent scene, so it is
        // destroyed along with "Level" and the next access has to create one.
        Assert.Equal("Level", placed.GameObject.Scene.Name);

        host.Engine.Scenes.Load("Empty");
        Assert.True(placed == null);

        var created = TestManager.instance;
        Assert.NotSame(placed, created);
        Assert.Equal(SceneRegistry.PersistentSceneName, created.GameObject.Scene.Name);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void Access_WithTwoPlaced_LogsOnce_DestroysBoth_AndCreatesAThird()
    {
        var a = new GameObject("A").AddComponent<TestManager>();
        var b = new GameObject("B").AddComponent<TestManager>();

        var instance = TestManager.instance;
        // The second access comes before the step that completes the destruction of A and B. It
        // has to return the third one already made, without counting or logging the copies again.
        Assert.Same(instance, TestManager.instance);
        host.Step();

        var error = Assert.Single(host.Log.Errors);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Class TestManager exists multiple times in violation of singleton pattern. Destroying all copies", error.Message);
        Assert.True(a == null);
        Assert.True(b == null);
        Assert.True(instance);
        Assert.NotSame(a, instance);
        Assert.NotSame(b, instance);
        Assert.Equal(SceneRegistry.PersistentSceneName, instance.GameObject.Scene.Name);
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());
    }

    [Fact]
    public void Access_WithAnInactivePlacedObject_CreatesANewOneBesideIt()
    {
        var inactive = new GameObject("Inactive");
        inactive.SetActive(false);
        var placed = inactive.AddComponent<TestManager>();

        // The search skips inactive objects, so the placed one is not adopted, renamed or counted
        // as a duplicate.
        var instance = TestManager.instance;

        Assert.NotSame(placed, instance);
        Assert.Equal("Inactive", inactive.Name);
        Assert.Equal(2, EngineObject.FindObjectsOfType<TestManager>(includeInactive: true).Length);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void Access_AfterTheInstanceWasDestroyed_SearchesAgain()
    {
        var first = TestManager.instance;
        EngineObject.Destroy(first.GameObject);
        // The step completes the destruction. The kept reference then no longer counts as an
        // instance, and the next access starts over.
        host.Step();

        var second = TestManager.instance;

        Assert.True(second);
        Assert.NotSame(first, second);
    }
}
