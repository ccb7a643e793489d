/*
 * Takes behaviours through awake, enable, start, disable and destroy, and keeps the callback lists
 * in step with that. Wake makes the awake call once, and RefreshLive then compares what a
 * behaviour should be with its Live flag and lists or unlists it. A newly live behaviour waits in
 * the start queue, and RunStarts moves it on to the per-frame lists that Walk goes through.
 * Destruction is asked for with RequestDestroy and carried out by FlushDestroys. Calls into
 * behaviours go through Invoke or Walk, which log an exception and carry on.
 */
namespace Engine;

/// <summary>
/// The life-cycle bookkeeping of one engine: who is awake and live, who waits for its start call,
/// the per-call lists the frame walks, and the objects waiting for end-of-frame destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine engine;
    /// <summary>
    /// A behaviour's StartQueued flag guards against a second entry. One that is switched off stays
    /// queued and is passed over in RunStarts.
    /// </summary>
    private readonly List<Behaviour> startQueue = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<(EngineObject Target, double DueGameTime)> delayedDestroys = [];
    /// <summary>
    /// A counter, so suspensions can nest; each SuspendWake needs its own ResumeWake.
    /// </summary>
    private int suspendWake;

    public Lifecycle(GameEngine engine)
    {
        this.engine = engine;
    }

    public CallbackList FixedUpdates { get; } = new(CallbackKind.FixedUpdate);

    public CallbackList Updates { get; } = new(CallbackKind.Update);

    public CallbackList LateUpdates { get; } = new(CallbackKind.LateUpdate);

    public CallbackList Focus { get; } = new(CallbackKind.Focus);

    public CallbackList Pause { get; } = new(CallbackKind.Pause);

    public CallbackList Quit { get; } = new(CallbackKind.Quit);

    public int PendingDestroyCount => destroyQueue.Count;

    /// <summary>Live behaviours that take contact stay calls; with none, physics skips gathering them.</summary>
    public int CollisionStayListeners { get; private set; }

    /// <summary>While suspended, wake and enable wait; used while a template copy is still being filled.</summary>
    public void SuspendWake() => suspendWake++;

    /// <summary>
    /// Wakes nothing by itself. Calls held back meanwhile are not recorded, so the caller must run
    /// Wake and RefreshLive again for those behaviours.
    /// </summary>
    public void ResumeWake() => suspendWake--;

    public bool WakeSuspended => suspendWake > 0;

    public void Wake(Behaviour behaviour)
    {
        if (behaviour.Awoken || WakeSuspended || behaviour.IsDestroyed)
        {
            return;
        }

        // Set before the call, so an awake call that leads back here does not run twice, and one
        // that throws is not repeated.
        behaviour.Awoken = true;
        Invoke(behaviour, static b => b.CallAwake());
    }

    /// <summary>Brings the behaviour's live state in line with its enabled flag and its object's activity.</summary>
    public void RefreshLive(Behaviour behaviour)
    {
        if (WakeSuspended)
        {
            return;
        }

        var shouldBeLive = behaviour.Awoken && behaviour.Enabled && !behaviour.IsDestroyed && behaviour.GameObject.ActiveInHierarchy;
        if (shouldBeLive == behaviour.Live)
        {
            return;
        }

        // Written before any call goes out, so a nested refresh compares with the new state. An
        // enable call that disables its own behaviour then finds Live true and takes it off the
        // lists again.
        behaviour.Live = shouldBeLive;
        var info = behaviour.TypeInfo;
        if (shouldBeLive)
        {
            // Must mirror the test in Unlist, or the count drifts and physics skips or gathers
            // stay contacts wrongly.
            if (PhysicsCallbacks.Has(behaviour, PhysicsEventKind.CollisionStay))
            {
                CollisionStayListeners++;
            }

            if (info.HasFocus)
            {
                Focus.Add(behaviour);
            }

            if (info.HasPause)
            {
                Pause.Add(behaviour);
            }

            if (info.HasQuit)
            {
                Quit.Add(behaviour);
            }

            // A behaviour that has had its start phase returns to the frame lists at once; a new
            // one must be started first, so no update call comes before its start call.
            if (behaviour.Started)
            {
                AddFrameCalls(behaviour, info);
            }
            else if (!behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                startQueue.Add(behaviour);
            }

            // Comes after the listing, so that a disable made inside the call undoes a complete
            // registration.
            Invoke(behaviour, static b => b.CallOnEnable());
        }
        else
        {
            Unlist(behaviour);
            Invoke(behaviour, static b => b.CallOnDisable());
        }
    }

    /// <summary>Runs the start calls of behaviours that became live since the last start phase.</summary>
    public void RunStarts()
    {
        // Starts may enable more behaviours; those wait for the next frame, as they would in a later phase.
        var count = startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = startQueue[i];
            // Cleared even when the behaviour is passed over below, so that it can queue again the
            // next time it becomes live.
            behaviour.StartQueued = false;
            if (!behaviour.Live || behaviour.Started)
            {
                continue;
            }

            behaviour.Started = true;
            var info = behaviour.TypeInfo;
            if (info.HasStart)
            {
                Invoke(behaviour, static b => b.CallStart());
            }

            // The start call may have disabled or destroyed the behaviour, which must then stay
            // off the frame lists.
            if (behaviour.Live)
            {
                AddFrameCalls(behaviour, info);
            }
        }

        // Removes only the entries handled above; those queued during the loop move to the front
        // for the next run.
        startQueue.RemoveRange(0, count);
    }

    public void Walk(CallbackList list, Action<Behaviour> call)
    {
        // The length is read once, so behaviours added during the walk are first called in the
        // next one. Null entries are skipped.
        var length = list.Length;
        for (var i = 0; i < length; i++)
        {
            var behaviour = list[i];
            if (ReferenceEquals(behaviour, null))
            {
                continue;
            }

            try
            {
                call(behaviour);
            }
            catch (Exception e)
            {
                engine.Log.WriteException(e, behaviour);
            }
        }
    }

    /// <summary>
    /// Belongs between walks, since Walk relies on its index and starting length staying valid.
    /// </summary>
    public void CompactLists()
    {
        FixedUpdates.Compact();
        Updates.Compact();
        LateUpdates.Compact();
        Focus.Compact();
        Pause.Compact();
        Quit.Compact();
    }

    public void Invoke(Behaviour behaviour, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            engine.Log.WriteException(e, behaviour);
        }
    }

    /// <summary>
    /// A positive delay counts on the game clock: at game time 10 a delay of 2.5 falls due at 12.5.
    /// Such a target is not marked pending, so it can still be destroyed earlier.
    /// </summary>
    public void RequestDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            delayedDestroys.Add((target, engine.Clock.GameTime + delaySeconds));
            return;
        }

        switch (target)
        {
            case GameObject go when !go.IsPendingDestroy:
                go.IsPendingDestroy = true;
                destroyQueue.Add(go);
                break;
            // Has to stand before the Component case, which would also match a transform.
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object.");
            case Component c when !c.IsPendingDestroy:
                c.IsPendingDestroy = true;
                destroyQueue.Add(c);
                break;
            // Assets have no pending mark and may be queued twice; DestroyNow ignores the second
            // entry.
            case DataAsset asset when !asset.IsDestroyed:
                destroyQueue.Add(asset);
                break;
        }
    }

    /// <summary>Completes the destruction asked for this frame, and delayed ones that fell due.</summary>
    public void FlushDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked. Passing a
        // delay of 0 puts the target in the queue flushed below.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].DueGameTime <= engine.Clock.GameTime)
            {
                RequestDestroy(delayedDestroys[i].Target, 0);
                delayedDestroys.RemoveAt(i);
            }
        }

        // OnDestroy may destroy more; keep going until nothing is left, as all of it belongs to this frame.
        while (destroyQueue.Count > 0)
        {
            // Works on a copy, as destroy calls may add to the queue during the loop.
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch)
            {
                DestroyNow(target);
            }
        }
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Takes the transform's whole object, where RequestDestroy throws for the same target.
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                if (target is DataAsset asset)
                {
                    asset.InvokeOnDestroy();
                }

                target.MarkDestroyed();
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Disable the whole hierarchy first, as deactivation would, then tear down children before parents.
        if (go.ActiveInHierarchy)
        {
            // Must run before anything is marked destroyed, as SetActive ignores a destroyed
            // object. The disable calls so go out while the whole hierarchy is still intact.
            go.SetActive(false);
        }

        TearDown(go);
        // Only the top object is unlinked; destroyed descendants stay attached to their destroyed
        // parents.
        if (!ReferenceEquals(go.Transform.Parent, null))
        {
            go.Transform.Parent.ChildList.Remove(go.Transform);
        }
        else
        {
            go.Scene.RemoveRoot(go);
        }
    }

    private void TearDown(GameObject go)
    {
        // Copies of the children, and of the components below, let destroy calls change the lists.
        // Components finish in list order, so a later one's destroy call no longer finds an
        // earlier one through GetComponent.
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            TearDown(child.GameObject);
        }

        foreach (var component in go.ComponentList.ToArray())
        {
            FinishComponent(component);
        }

        engine.Routines.StopAllOn(go);
        go.MarkDestroyed();
    }

    private void DestroyComponent(Component component)
    {
        // Finished first, so the component is still in its object's list while its disable and
        // destroy calls run.
        FinishComponent(component);
        component.GameObject.DetachComponent(component);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            // Usually false already when the whole object goes, since it was deactivated first; a
            // component destroyed on its own gets its disable call here.
            if (behaviour.Live)
            {
                behaviour.Live = false;
                Unlist(behaviour);
                Invoke(behaviour, static b => b.CallOnDisable());
            }

            engine.Routines.StopAll(behaviour);
            // A behaviour that never woke, such as one on an object that was never active, gets no
            // destroy call.
            if (behaviour.Awoken)
            {
                Invoke(behaviour, static b => b.CallOnDestroy());
            }
        }

        component.MarkDestroyed();
    }

    /// <summary>
    /// Call it once for each change from live to not live, as the stay count drops every time.
    /// Every list is tried, including frame lists that a behaviour not yet started never entered.
    /// </summary>
    private void Unlist(Behaviour behaviour)
    {
        if (PhysicsCallbacks.Has(behaviour, PhysicsEventKind.CollisionStay))
        {
            CollisionStayListeners--;
        }

        Focus.Remove(behaviour);
        Pause.Remove(behaviour);
        Quit.Remove(behaviour);
        FixedUpdates.Remove(behaviour);
        Updates.Remove(behaviour);
        LateUpdates.Remove(behaviour);
    }

    /// <summary>
    /// For behaviours that are live and past their start phase; both callers check this first.
    /// </summary>
    private void AddFrameCalls(Behaviour behaviour, BehaviourTypeInfo info)
    {
        if (info.HasFixedUpdate)
        {
            FixedUpdates.Add(behaviour);
        }

        if (info.HasUpdate)
        {
            Updates.Add(behaviour);
        }

        if (info.HasLateUpdate)
        {
            LateUpdates.Add(behaviour);
        }
    }
}
