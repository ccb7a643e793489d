using Engine;

namespace Maltrove.Utility;

/// <summary>
/// Which thread is the main one, and a queue by which any thread hands callbacks to it for the next frame. The queue
/// is a delegate chain swapped out atomically: producers never lock, and one drain takes everything queued before it.
/// </summary>
/// <remarks>
/// Kept per engine. While no SDK host object drains the queue (after its frame notification), the engine's main-thread
/// stage does at the start of each frame, so nothing queued early waits for the host. Each callback runs in its own
/// guard: one that throws is logged and the drain goes on.
/// </remarks>
public static partial class ThreadUtility
{
    private static readonly EngineShared<State> States = new(static engine => new State(engine));

    /// <summary>The queue: callbacks waiting for the main thread, in the order they were queued.</summary>
    public static event Action? AwaitingCallbacks
    {
        add => Enqueue(States.Value, value);
        remove => Remove(States.Value, value);
    }

    /// <summary>Whether the calling thread is the main one: the thread recorded by <see cref="SetMainThreadId"/>, else the engine's.</summary>
    public static bool IsMainThread
    {
        get
        {
            var state = States.Value;
            var recorded = Volatile.Read(ref state.mainThreadId);
            if (recorded != 0)
            {
                return recorded == Environment.CurrentManagedThreadId;
            }

            return state.engine?.MainThread.IsMainThread ?? false;
        }
    }

    /// <summary>Records the calling thread as the main thread; the app calls it once, after the first scene has loaded.</summary>
    public static void SetMainThreadId() => Volatile.Write(ref States.Value.mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>On the main thread, runs <paramref name="callback"/> now, inside this call; from any other, at the next frame.</summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        var state = States.Value;
        var onMain = IsMainThread;
        if (onMain && !state.Dispatched)
        {
            Log.Warning("The main thread dispatcher method was never called. Call ThreadUtility.InvokeAwaitingCallbacks every frame or install the host service.");
        }

        if (onMain)
        {
            callback();
            return;
        }

        Enqueue(state, callback);
    }

    /// <summary>
    /// Hands <paramref name="callback"/> to the main thread of <paramref name="engine"/> from a worker thread, whatever
    /// engine that thread last served; on that main thread it runs at once.
    /// </summary>
    internal static void ExecuteOnMainThread(GameEngine? engine, Action callback)
    {
        var state = States.For(engine);
        if (engine is not null && engine.MainThread.IsMainThread)
        {
            callback();
            return;
        }

        Enqueue(state, callback);
    }

    /// <summary>Runs everything queued before this call, in queueing order, on the calling thread; what is queued meanwhile waits.</summary>
    public static void InvokeAwaitingCallbacks()
    {
        var state = States.Value;
        state.wasDispatched = true;
        var chain = Interlocked.Exchange(ref state.awaitingCallbacks, null);
        if (chain is null)
        {
            return;
        }

        foreach (var callback in chain.GetInvocationList())
        {
            try
            {
                ((Action)callback)();
            }
#pragma warning disable CA1031 // one failing callback must not starve the ones queued after it
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error(EngineExceptionText(e));
            }
        }
    }

    private static string EngineExceptionText(Exception e) => $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";

    private static void Enqueue(State state, Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        while (true)
        {
            var current = Volatile.Read(ref state.awaitingCallbacks);
            var combined = (Action)Delegate.Combine(current, callback);
            if (ReferenceEquals(Interlocked.CompareExchange(ref state.awaitingCallbacks, combined, current), current))
            {
                // Whoever fills an empty queue asks the engine's main-thread stage for a drain, unless a host drains it.
                if (current is null && Volatile.Read(ref state.hosts) == 0)
                {
                    state.engine?.MainThread.Post(InvokeAwaitingCallbacks);
                }

                return;
            }
        }
    }

    /// <summary>A host component drains the queue every frame from now on; called on the main thread.</summary>
    internal static void HostDrainStarted() => Interlocked.Increment(ref States.Value.hosts);

    /// <summary>A host component stopped draining; what it leaves queued goes to the engine's stage.</summary>
    internal static void HostDrainStopped()
    {
        var state = States.Value;
        if (Interlocked.Decrement(ref state.hosts) == 0 && Volatile.Read(ref state.awaitingCallbacks) is not null)
        {
            state.engine?.MainThread.Post(InvokeAwaitingCallbacks);
        }
    }

    private static void Remove(State state, Action? callback)
    {
        while (true)
        {
            var current = Volatile.Read(ref state.awaitingCallbacks);
            var reduced = (Action?)Delegate.Remove(current, callback);
            if (ReferenceEquals(Interlocked.CompareExchange(ref state.awaitingCallbacks, reduced, current), current))
            {
                return;
            }
        }
    }

    private sealed class State(GameEngine? engine)
    {
        public readonly GameEngine? engine = engine;
        public int mainThreadId;
        public volatile bool wasDispatched;
        public Action? awaitingCallbacks;
        public int hosts;

        /// <summary>A drain has run, or the engine's frames have begun, whose first stage drains.</summary>
        public bool Dispatched => wasDispatched || engine?.MainThread.ThreadId is not null;
    }
}
