/*
 * Exercises a pool that keeps copies of a template object: WarmPool makes them ahead of use,
 * SpawnObject hands one out, and ReleaseObject switches it off and takes it back. GetPoolCounts
 * reports the copies in use first and the total second, and most tests check their result through
 * that pair. The calls are static and work on a manager made on first use, so they need the engine
 * that the host field creates. Destruction and scene loads take effect in host.Step, which is why
 * tests step before looking at dead objects.
 */
using System.Numerics;
using Engine;
using static PoolManager;

namespace Game.Tests.Toolkit.Pools;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so pools and log messages start
    /// empty, and Dispose ends the engine afterwards.
    /// </summary>
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WarmPool_MakesInactiveCopies_UnderTheParent_KeepingTheirLocalPose()
    {
        var template = Template("Coin");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        var parent = new GameObject("Parent").Transform;
        // The parent is moved off the origin to tell the two poses apart: a copy that kept its
        // world pose would have the local position (-10, 1, 0), not (0, 1, 0).
        parent.Position = new Vector3(10, 0, 0);

        WarmPool(template, 3, parent);

        var copies = parent.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Equal(new Vector3(0, 1, 0), c.Transform.LocalPosition);
        });
        Assert.Equal((0, 3), GetPoolCounts(template));
    }

    [Fact]
    public void WarmPool_UnderTheRoot_KeepsTheWorldPose()
    {
        var root = new GameObject("Pooled").Transform;
        root.Position = new Vector3(5, 0, 0);
        // With a null parent the copies go under this root. It stands at x = 5, so keeping the
        // world position (1, 2, 3) means a local x of -4, while a kept local pose would land at x
        // = 6.
        PoolManager.instance.root = root;
        var template = Template("Gem");
        template.Transform.Position = new Vector3(1, 2, 3);

        WarmPool(template, 1, null);

        var copy = Assert.Single(root.Children);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
    }

    [Fact]
    public void WarmPool_Twice_RaisesAnErrorNamingTheTemplate()
    {
        var template = Template("Coin");
        WarmPool(template, 1, null);

        var error = Assert.Throws<InvalidOperationException>(() => WarmPool(template, 1, null));

        Assert.Equal("The pool for Coin has already been created.", error.Message);
        // The refused call adds nothing: the pool still holds the single copy from the first call.
        Assert.Equal((0, 1), GetPoolCounts(template));
    }

    [Fact]
    public void SpawnObject_WithoutAPool_MakesOneOfOne_ThenGrowsOnDemand()
    {
        var template = Template("Coin");

        // No pool exists yet, so this call makes one holding a single copy and hands it out. The
        // next two calls find no free copy and add one each, which gives 3 in use of 3.
        var first = SpawnObject(template, new Vector3(1, 0, 0), Rotations.Euler(0, 90, 0));
        var second = SpawnObject(template);
        var third = SpawnObject(template);

        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.Equal((3, 3), GetPoolCounts(template));
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 0), first.Transform.Position);
        // Rotations are compared by the angle between them, because float rounding can make equal
        // turns differ slightly.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), first.Transform.Rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
    }

    [Fact]
    public void ReleaseObject_DeactivatesAndReturnsIt_SoTheNextSpawnReusesIt()
    {
        var template = Template("Coin");
        var item = SpawnObject(template);

        ReleaseObject(item);

        Assert.False(item.ActiveSelf);
        Assert.Equal((0, 1), GetPoolCounts(template));
        Assert.Same(item, SpawnObject(template));
        Assert.Empty(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ReleaseObject_Twice_Warns_AndAForeignObjectIsDeactivatedNotDestroyed()
    {
        var template = Template("Coin");
        var item = SpawnObject(template);
        var stranger = new GameObject("Stranger");

        ReleaseObject(item);
        // The first release already took the item out of use, so this one finds no match and only
        // warns; the counts stay at (0, 1).
        ReleaseObject(item);
        ReleaseObject(stranger);
        // A destroy requested by the release would be carried out in this step, so the check that
        // the stranger is still alive means something only after it.
        host.Step();

        Assert.Equal(
            ["No pool contains the object: Coin(Clone)", "No pool contains the object: Stranger"],
            host.Log.Messages(LogLevel.Warning));
        Assert.False(stranger.ActiveSelf);
        Assert.True(stranger != null);
        Assert.Equal((0, 1), GetPoolCounts(template));
    }

    [Fact]
    public void SpawnObject_SkipsAndForgetsPooledObjectsDestroyedElsewhere()
    {
        var template = Template("Coin");
        WarmPool(template, 2, null);
        var first = SpawnObject(template);
        var second = SpawnObject(template);
        // Both copies go back before they are destroyed, so the dead objects sit among the free
        // ones, where the next spawn meets them.
        ReleaseObject(first);
        ReleaseObject(second);
        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
        host.Step();

        var item = SpawnObject(template);

        Assert.True(item != null);
        Assert.NotSame(first, item);
        Assert.NotSame(second, item);
        // The two dead copies have left the total as well; had they only been skipped, the pair
        // would be (1, 3).
        Assert.Equal((1, 1), GetPoolCounts(template));
    }

    [Fact]
    public void HandedOutObjectDestroyedElsewhere_IsForgotten_AndReleasingItIsQuiet()
    {
        var template = Template("Coin");
        var item = SpawnObject(template);
        EngineObject.Destroy(item);
        host.Step();

        ReleaseObject(item);

        Assert.Empty(host.Log.Messages(LogLevel.Warning));
        Assert.Equal((0, 0), GetPoolCounts(template));
    }

    [Fact]
    public void PoolsWhoseTemplateIsGone_AreDropped_AndASceneLoadLeavesNoDeadObjectToHandOut()
    {
        host.Engine.Scenes.Register("a", _ => { });
        host.Engine.Scenes.Register("b", _ => { });
        // Scene a is loaded before the template is made, so the template and its copy belong to it
        // and go when b replaces it.
        host.Engine.Scenes.Load("a");
        host.Step();
        var template = Template("Coin");
        var item = SpawnObject(template);
        ReleaseObject(item);
        Assert.Equal((0, 1), GetPoolCounts(template));

        host.Engine.Scenes.Load("b");
        host.Step();

        // The manager was made on first use and outlives the load; the template and its copies did not.
        Assert.True(PoolManager.instance != null);
        // Both variables still hold references; the engine's own equality makes a destroyed object
        // compare equal to null.
        Assert.True(template == null && item == null);
        PoolManager.instance.logStatus = true;
        PoolManager.instance.PrintStatus();
        Assert.DoesNotContain(host.Log.Messages(LogLevel.Info), m => m.StartsWith("Pool ", StringComparison.Ordinal));
    }

    [Fact]
    public void LogStatus_PrintsOneBlockAfterAFrameOfChanges_AndNothingAfterAQuietFrame()
    {
        PoolManager.instance.logStatus = true;
        var coin = Template("Coin");
        var gem = Template("Gem");
        WarmPool(coin, 2, null);
        var a = SpawnObject(gem);
        // The Gem pool began with one copy, which is in use, so this call grows it to two.
        // Releasing the first then leaves 1 in use of 2.
        SpawnObject(gem);
        ReleaseObject(a);

        host.Step();
        host.Step();

        Assert.Equal(
            ["Pool Coin: 0 in use of 2", "Pool Gem: 1 in use of 2"],
            host.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Pool ", StringComparison.Ordinal)));
        Assert.False(PoolManager.instance.isDirty);
    }

    [Fact]
    public void WithLogStatusOff_DirtyStaysSet_AndNothingIsPrinted()
    {
        SpawnObject(Template("Coin"));
        host.StepFrames(2);

        // Printing is what clears the flag, so with the log off it survives both frames.
        Assert.True(PoolManager.instance.isDirty);
        Assert.DoesNotContain(host.Log.Messages(LogLevel.Info), m => m.StartsWith("Pool ", StringComparison.Ordinal));
    }

    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        // The template is inactive, so an active object from SpawnObject must have been switched
        // on by the pool.
        go.SetActive(false);
        return go;
    }
}
