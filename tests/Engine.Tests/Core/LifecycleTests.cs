/*
 * Checks the order and timing of behaviour callbacks, from waking to destruction, and that steady
 * frames allocate no memory. Most tests put LifecycleProbe on objects, step the engine and compare
 * the journal of calls, whose entries read like "a.Awake". The journal belongs to the current
 * engine, and tests clear it to drop the calls made during setup. The small behaviours at the end
 * of the class act at a chosen moment, such as spawning or destroying in Update.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine test = new();

    /// <summary>
    /// Looked up at each use, so it gives the journal of the engine that is current then.
    /// </summary>
    private static List<string> Calls => Journal.Shared.Value;

    public void Dispose() => test.Dispose();

    [Fact]
    public void AddComponent_OnActiveObject_WakesAndEnablesInsideTheCall()
    {
        var go = new GameObject("a");
        go.AddComponent<LifecycleProbe>();

        // No frame has been stepped, so both calls must have come from within AddComponent.
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
    }

    [Fact]
    public void AddComponent_OnInactiveObject_WakesAtFirstActivation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<LifecycleProbe>();
        Assert.Empty(Calls);

        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
    }

    [Fact]
    public void ObjectUnderInactiveParent_WakesWhenParentActivates()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        // The child's own flag stays on; the parent being off is enough to hold back its wake.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<LifecycleProbe>();
        Assert.Empty(Calls);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Calls);
    }

    [Fact]
    public void Activation_ReachesTheWholeHierarchyBeforeTheCalls_SoAParentsWakeFindsItsChildren()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var reader = parent.AddComponent<ReadsChildrenOnWake>();
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<LifecycleProbe>();

        parent.SetActive(true);

        // -1 would mean the callback never ran, and 0 that it ran before the child could be found.
        Assert.Equal(1, reader.foundOnAwake);
        Assert.Equal(1, reader.foundOnEnable);
        Assert.Equal(["c.Awake", "c.OnEnable"], Calls);
    }

    [Fact]
    public void FirstFrame_RunsEveryStartBeforeAnyUpdate()
    {
        new GameObject("a").AddComponent<LifecycleProbe>();
        new GameObject("b").AddComponent<LifecycleProbe>();
        Calls.Clear();

        test.Step();

        // Fixed updates are filtered out, so the expected order does not depend on how many of
        // them fall into the frame.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Calls.Where(c => !c.Contains("Fixed")));
    }

    [Fact]
    public void FixedUpdate_NeverReachesABehaviourBeforeItsStart()
    {
        new GameObject("a").AddComponent<LifecycleProbe>();
        Calls.Clear();

        test.Step(0.04);
        Assert.Equal("a.Start", Calls[0]);
        // This frame is as long as the next, which holds two fixed updates, yet none may reach the
        // probe because its Start has not run.
        Assert.DoesNotContain("a.FixedUpdate", Calls);

        Calls.Clear();
        test.Step(0.04);
        // 0.04 seconds hold two fixed steps, and both come before the frame's Update.
        Assert.Equal(2, Calls.Count(c => c == "a.FixedUpdate"));
        Assert.True(Calls.IndexOf("a.FixedUpdate") < Calls.IndexOf("a.Update"));
    }

    [Fact]
    public void BehaviourAddedDuringUpdate_StartsNextFrame()
    {
        var spawner = new GameObject("s").AddComponent<SpawnOnUpdate>();
        // The spawner acts when the frame count is 2, so this first frame does no more than start
        // it.
        test.Step();
        Calls.Clear();

        test.Step();
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], Calls);

        Calls.Clear();
        test.Step();
        // The filter would let the spawned object's fixed updates through, so the list also shows
        // that none came in the frame of its Start.
        Assert.Equal(["spawned.Start", "spawned.Update", "spawned.LateUpdate"], Calls.Where(c => c.StartsWith("spawned", StringComparison.Ordinal)));
        Assert.True(spawner.spawned);
    }

    [Fact]
    public void ActivationChanges_GiveDisableAndEnable_AndStopPerFrameCalls()
    {
        var go = new GameObject("a");
        go.AddComponent<LifecycleProbe>();
        test.Step();
        Calls.Clear();

        go.SetActive(false);
        test.Step();
        go.SetActive(true);
        test.Step();

        // The frame spent inactive adds nothing, and coming back gives OnEnable but no second
        // Start.
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], Calls.Where(c => !c.Contains("Fixed")));
    }

    [Fact]
    public void DisablingTheComponent_GivesDisable_AndEnablingAgainNoSecondStart()
    {
        var probe = new GameObject("a").AddComponent<LifecycleProbe>();
        test.Step();
        Calls.Clear();

        probe.Enabled = false;
        // Both changes fall between two frames and still give their own calls; they do not cancel
        // out.
        probe.Enabled = true;
        test.Step();

        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], Calls.Where(c => !c.Contains("Fixed")));
    }

    [Fact]
    public void Destroy_CompletesAtTheEndOfTheFrame_AndTheObjectThenEqualsNull()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<LifecycleProbe>();
        test.Step();
        Calls.Clear();

        var killer = new GameObject("k").AddComponent<DestroyOnUpdate>();
        killer.target = go;
        test.Step();

        // The destroy request comes during Update, yet the target still gets its LateUpdate;
        // OnDisable and OnDestroy follow at the end of the frame.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Calls.Where(c => !c.Contains("Fixed")));
        Assert.True(go == null);
        Assert.True(probe == null);
        Assert.False(go);
        Assert.DoesNotContain(go, SceneManager.ActiveScene.RootGameObjects);
    }

    [Fact]
    public void Destroy_IsStillAliveUntilTheEndOfTheFrame()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go);

        Assert.True(go != null);
        // A request made between frames is carried out at the end of the next one.
        test.Step();
        Assert.True(go == null);
    }

    [Fact]
    public void Destroy_WithDelay_WaitsForGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);

        // The two counts lie on either side of the delay: at 60 frames a second, 20 steps make
        // 0.33 seconds and 32 steps make 0.53.
        test.Steps(20);
        Assert.True(go != null);
        test.Steps(12);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyingAComponent_LeavesTheObject()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<LifecycleProbe>();
        EngineObject.Destroy(probe);
        test.Step();

        Assert.True(probe == null);
        Assert.True(go != null);
        // The object lives on, but a lookup on it no longer finds the destroyed component.
        Assert.True(go.GetComponent<LifecycleProbe>() == null);
    }

    [Fact]
    public void DestroyingAParent_DestroysTheChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<LifecycleProbe>();

        EngineObject.Destroy(parent);
        test.Step();

        Assert.True(child == null);
        // The child was never named in the request, but it still gets its own OnDestroy call.
        Assert.Contains("c.OnDestroy", Calls);
    }

    [Fact]
    public void NullTest_TheOverloadedFormsTreatADestroyedObjectAsNull()
    {
        var go = new GameObject("a");
        GameObject? missing = null;
        EngineObject.DestroyImmediate(go);

        Assert.True(go == null);
        Assert.False(go != null);
        Assert.False(go);
        // A destroyed object also equals a variable that holds a real null, because the overloaded
        // operator treats both as missing.
        Assert.True(go == missing);
        Assert.True(go!.Equals(null));
    }

    [Fact]
    public void NullTest_TheFourBareFormsMissADestroyedObject()
    {
        // Why the analyzer forbids these four forms on engine objects outside the engine.
        var go = new GameObject("a");
        EngineObject.DestroyImmediate(go);
        var fallback = new GameObject("b");

#pragma warning disable ENG0001 // the forms the analyzer forbids, shown missing the destroyed object
        // These forms test the bare reference and do not call the overloaded operator. The managed
        // object is still there, so its name can be read and the fallback is not taken.
        Assert.Equal("a", go?.Name);
        Assert.Same(go, go ?? fallback);
        Assert.False(go is null);
        Assert.True(go is not null);
#pragma warning restore ENG0001
    }

    [Fact]
    public void AnExceptionInOneCallback_IsLogged_AndTheFrameGoesOn()
    {
        // Added first, so its Update throws ahead of the good probe's in the frame.
        new GameObject("bad").AddComponent<ThrowOnUpdate>();
        new GameObject("good").AddComponent<LifecycleProbe>();

        test.Steps(2);

        Assert.Equal(2, Calls.Count(c => c == "good.Update"));
        // Two frames log the same message twice; duplicates are merged because the text matters
        // here, not the count.
        var error = Assert.Single(test.Log.Errors.DistinctBy(e => e.Message));
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);
        Assert.NotNull(error.Exception!.StackTrace);
    }

    [Fact]
    public void FocusPauseAndQuit_ReachLiveBehaviours()
    {
        new GameObject("a").AddComponent<LifecycleProbe>();
        var off = new GameObject("off");
        off.AddComponent<LifecycleProbe>();
        off.SetActive(false);
        Calls.Clear();

        test.Engine.SetFocus(false);
        test.Engine.SetPaused(true);
        test.Engine.SetPaused(false);
        test.Engine.SetFocus(true);
        // No frame is stepped in this test, so each call, the quit included, reaches the
        // behaviours at once. The inactive object gets none of them.
        test.Engine.RequestQuit();

        Assert.Equal(["a.Focus False", "a.Pause True", "a.Pause False", "a.Focus True", "a.Quit"], Calls);
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void OnlyOverriddenCalls_AreRegistered()
    {
        new GameObject("a").AddComponent<UpdateOnly>();
        test.Step();

        // Each stage keeps its own list, so a behaviour costs nothing in stages it does not
        // override.
        Assert.Equal(1, test.Engine.Lifecycle.Updates.Count);
        Assert.Equal(0, test.Engine.Lifecycle.LateUpdates.Count);
        Assert.Equal(0, test.Engine.Lifecycle.FixedUpdates.Count);
    }

    private sealed class ReadsChildrenOnWake : Behaviour
    {
        public int foundOnAwake = -1;
        public int foundOnEnable = -1;

        protected override void Awake() => foundOnAwake = GetComponentsInChildren<LifecycleProbe>().Length;

        protected override void OnEnable() => foundOnEnable = GetComponentsInChildren<LifecycleProbe>().Length;
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        public bool spawned;

        protected override void Update()
        {
            // Spawns in one chosen frame, so the test knows which step to look at.
            if (global::Engine.Time.FrameCount == 2)
            {
                new GameObject("spawned").AddComponent<LifecycleProbe>();
                spawned = true;
            }
        }
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? target;

        protected override void Update() => Destroy(target);
    }

    private sealed class ThrowOnUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The body is empty because overriding the method is what gets it registered, whatever it
    /// does.
    /// </summary>
    private sealed class UpdateOnly : Behaviour
    {
        protected override void Update()
        {
        }
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        using var test = new TestEngine();
        // Many behaviours, so that even a small allocation for each call would show in the total.
        for (var i = 0; i < 200; i++)
        {
            new GameObject("o" + i).AddComponent<Spinner>();
        }

        // Lets the one-time costs pass before measuring, such as the Start calls, compiling of
        // methods and growing of lists.
        test.Steps(50);
        // Counts bytes allocated by this thread alone, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Steps(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Does plain arithmetic in all three per-frame callbacks, so any bytes counted come from the
    /// engine's own frame and not from the behaviours.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += global::Engine.Time.DeltaTime;

        protected override void LateUpdate() => angle *= 0.5f;

        protected override void FixedUpdate() => angle += 1;
    }
}
