/*
 * Runs coroutines and delayed callbacks on one HostComponent that Initialize creates and
 * Deinitialize destroys. A running routine is recorded under the enumerator or callback the caller
 * passed, so that StopRoutine and CancelInvokeAfter can find it again. Routines with a callback
 * run inside Wrap and delayed calls inside Wait, and both have their record dropped when they
 * finish. Without a host, starts return null or do nothing and event subscriptions are dropped, so
 * the service must be started first.
 */
using System.Collections;
using Engine;

namespace Maltrove.Hosting;

/// <summary>Creates the "ComponentHost" object, kept across scene loads, and serves routines and delayed calls on it.</summary>
/// <remarks>Main thread only. Stopping the service cancels its routines and delayed calls without calling them back.</remarks>
[FormerlyKnownAs("Maltrove.ComponentHostService")]
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public sealed class ComponentHostService : CoreService, IComponentHostService
{
    private HostComponent? behaviour;
    private readonly Dictionary<IEnumerator, Routine> callbackRoutinesMap = new(ReferenceEqualityComparer.Instance);

    // One callback may be waiting several times over; each wait has its own routine, cancelled earliest first.
    private readonly Dictionary<Action, List<Routine>> invokeAfterCallbackMap = [];
    private readonly Dictionary<IEnumerator, Routine> plainRoutines = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Handlers of this and the following events live on the host component, not here: they go with
    /// it at Deinitialize, and subscribers must add themselves again after a restart.
    /// </summary>
    public event Action FrameTick
    {
        add => Relay(h => h.FrameTickEvent += value);
        remove => Relay(h => h.FrameTickEvent -= value);
    }

    public event Action LateFrameTick
    {
        add => Relay(h => h.LateFrameTickEvent += value);
        remove => Relay(h => h.LateFrameTickEvent -= value);
    }

    public event Action<bool> ApplicationPause
    {
        add => Relay(h => h.ApplicationPauseEvent += value);
        remove => Relay(h => h.ApplicationPauseEvent -= value);
    }

    public event Action<bool> ApplicationFocus
    {
        add => Relay(h => h.ApplicationFocusEvent += value);
        remove => Relay(h => h.ApplicationFocusEvent -= value);
    }

    public event Action ApplicationQuit
    {
        add => Relay(h => h.ApplicationQuitEvent += value);
        remove => Relay(h => h.ApplicationQuitEvent -= value);
    }

    public event Action Disable
    {
        add => Relay(h => h.DisableEvent += value);
        remove => Relay(h => h.DisableEvent -= value);
    }

    /// <summary>The host object's component, while the service runs.</summary>
    public HostComponent? Behaviour => behaviour;

    protected override void Initialize()
    {
        var host = new GameObject("ComponentHost");
        behaviour = host.AddComponent<HostComponent>();
        EngineObject.DontDestroyOnLoad(host);
    }

    protected override void Deinitialize()
    {
        if (behaviour != null)
        {
            behaviour.StopAllCoroutines();
            EngineObject.Destroy(behaviour.GameObject);
        }

        // Stopped routines no longer reach the code that removes their entries, so the maps are
        // emptied here.
        callbackRoutinesMap.Clear();
        invokeAfterCallbackMap.Clear();
        plainRoutines.Clear();
        behaviour = null;
    }

    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (behaviour == null)
        {
            return null;
        }

        var handle = behaviour.StartCoroutine(routine);
        if (handle.IsRunning)
        {
            plainRoutines[routine] = handle;
        }

        return handle;
    }

    public Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? callback)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (behaviour == null)
        {
            return null;
        }

        var wrapper = behaviour.StartCoroutine(Wrap(routine, callback));
        // A routine that ends within StartCoroutine has already run the removal in Wrap; recording
        // it now would leave a stale entry.
        if (wrapper.IsRunning)
        {
            callbackRoutinesMap[routine] = wrapper;
        }

        return wrapper;
    }

    public void StopRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (callbackRoutinesMap.Remove(routine, out var wrapper))
        {
            // Stopping the wrapper also suppresses the callback, which runs only once the wrapped
            // routine has ended.
            wrapper.Stop();
        }

        if (plainRoutines.Remove(routine, out var handle))
        {
            handle.Stop();
        }
    }

    public void InvokeAfter(Action callback, float time) => Invoke(callback, time, realtime: false);

    public void InvokeAfterRealtime(Action callback, float time) => Invoke(callback, time, realtime: true);

    public void CancelInvokeAfter(Action callback)
    {
        // Delegates are equal by target and method, so passing the same method of the same object
        // again finds its wait.
        if (callback is not null && invokeAfterCallbackMap.TryGetValue(callback, out var waits) && waits.Count > 0)
        {
            // Stop comes first: Forget takes this wait out of the list, after which index 0 would
            // be the next one.
            waits[0].Stop();
            Forget(callback, waits[0]);
            return;
        }

        Log.Warning("Could not find delegate. Impossible to cancel invokation.");
    }

    private void Invoke(Action callback, float time, bool realtime)
    {
        if (callback is null || behaviour == null)
        {
            return;
        }

        // Declared apart so that the lambda can capture it. Wait yields at least once before it
        // calls done, so the handle is assigned by then.
        Routine? wait = null;
        wait = behaviour.StartCoroutine(Wait(time, realtime, () =>
        {
            // Forgotten before the call, so a callback that schedules or cancels itself again
            // deals only with waits still pending.
            Forget(callback, wait!);
            callback();
        }));
        if (!invokeAfterCallbackMap.TryGetValue(callback, out var waits))
        {
            waits = [];
            invokeAfterCallbackMap[callback] = waits;
        }

        waits.Add(wait);
    }

    private void Forget(Action callback, Routine wait)
    {
        if (invokeAfterCallbackMap.TryGetValue(callback, out var waits))
        {
            waits.Remove(wait);
            if (waits.Count == 0)
            {
                // Dropping the empty list keeps the map to callbacks that still have a wait.
                invokeAfterCallbackMap.Remove(callback);
            }
        }
    }

    // The progress as it stood before a frame's addition decides, and the first addition is in the starting frame,
    // so even a time of 0 or less ends on the next frame, never inside the call.
    private static IEnumerator Wait(float time, bool realtime, Action done)
    {
        var progress = 0.0;
        while (progress < 1.0)
        {
            var frame = realtime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            // Adds the share of the wait that this frame covers. With a time of 0.05 and frames of
            // 0.02 it grows by 0.4 to 0.4, 0.8 and 1.2, so done runs on the third resumption after
            // the start. The test for a positive time also avoids dividing by zero.
            progress += time > 0 ? frame / time : 1.0;
            yield return null;
        }

        done();
    }

    private IEnumerator Wrap(IEnumerator routine, Action<IEnumerator>? callback)
    {
        yield return routine;
        callback?.Invoke(routine);
        callbackRoutinesMap.Remove(routine);
    }

    private void Relay(Action<HostComponent> change)
    {
        if (behaviour != null)
        {
            change(behaviour);
        }
    }
}
