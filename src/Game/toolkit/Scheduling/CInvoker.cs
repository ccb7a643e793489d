using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The delayed-call scheduler: runs callbacks after a delay of real time since start, once or a number of times,
/// cancellable by id or through a <see cref="CallHandle"/>. Real time runs on while game time is slowed or stopped.
/// </summary>
/// <remarks>
/// <para>Main thread only. Every operation is static and reaches the one scheduler of the current engine, made on first use.</para>
/// <para>
/// A call scheduled now waits in a pending list until the scheduler's next per-frame step, so it never runs inside the
/// scheduling call, and one scheduled from a callback of the step waits for the next frame. Due calls run in the order in
/// which they became active, not by due time. Cancelling only marks a call, and only active calls are seen: one
/// scheduled since the last step cannot be cancelled yet and still runs.
/// </para>
/// </remarks>
public sealed partial class CInvoker : Behaviour
{
    private const string ObjectName = "CInvoker";
    private const int InitialCapacity = 64;

    private static readonly EngineLocal<CInvoker?> _instance = new();

    // The scheduler reached last, in whichever engine. A call that finds it belongs to the current engine and alive
    // skips the engine's slot array; parallel engines on other threads share it, so it is checked, never trusted.
    private static CInvoker? last;
    private GameEngine? owner;

    private readonly PooledRecordList<InvokableItem> list = new(InitialCapacity, handles: false);
    private float fRealTimeLastFrame;
    private float fRealDeltaTime;

    // Set when a callback changed the count of a call the running walk has already passed, so that what the walk
    // chose to drop no longer matches what the counts say at its end.
    private bool placedCallChanged;

    /// <summary>The scheduler of the current engine; a new one (with empty lists) when none exists or it was destroyed.</summary>
    public static CInvoker Instance => InstanceIn(GameEngine.RequireCurrent());

    /// <summary>Schedules one run of <paramref name="func"/> after <paramref name="delaySeconds"/> of real time.</summary>
    public static void InvokeDelayed(Action? func, float delaySeconds = 0f, string id = "") =>
        Schedule(func, delaySeconds, id, 1);

    /// <summary>Schedules <paramref name="repetitions"/> runs, the first after the delay and each further one the delay after the previous run.</summary>
    public static void InvokeDelayedRepeating(Action? func, float delaySeconds = 0f, int repetitions = 1, string id = "") =>
        Schedule(func, delaySeconds, id, repetitions);

    /// <summary>As <see cref="InvokeDelayedRepeating"/>, under a fresh id, returning a handle to the call.</summary>
    public static CallHandle InvokeDelayedCancelable(Action? func, float delaySeconds = 0f, int repetitions = 1)
    {
        var id = Guid.NewGuid().ToString();
        Schedule(func, delaySeconds, id, repetitions);
        return new CallHandle(id);
    }

    /// <summary>Marks every active call with this id as cancelled; whether any was found.</summary>
    public static bool CancelInvoke(string id) => Instance.Change(id, false, 0, static (ref item, _) => item.repetitions = 0);

    /// <summary>Marks every active call as cancelled.</summary>
    public static void CancelAll() => Instance.Change(null, true, 0, static (ref item, _) => item.repetitions = 0);

    /// <summary>Whether an active call bears this id; a cancelled one counts until the next step drops it.</summary>
    public static bool HasTimer(string id)
    {
        var instance = Instance;
        instance.list.Parts(out var passed, out var ahead);
        return instance.Has(passed, id) || instance.Has(ahead, id);
    }

    /// <summary>Adds <paramref name="num"/> (which may be negative) to the runs still to come of every active call with this id.</summary>
    public static void AddRepetitions(string timerID, int num) =>
        Instance.Change(timerID, false, num, static (ref item, n) => item.repetitions += n);

    /// <summary>Real time between the scheduler's last two per-frame steps.</summary>
    public static float RealDeltaTime() => Instance.fRealDeltaTime;

    // Kept across scene loads from the moment it exists, so calls scheduled before its first frame survive a load too.
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    /// <summary>The per-frame step. A callback that throws ends it; the calls behind wait for the next frame.</summary>
    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        fRealDeltaTime = now - fRealTimeLastFrame;
        fRealTimeLastFrame = now;

        list.JoinWaiting();

        // Additions wait in the waiting list and cancellation only marks; whether a call stays is settled as the walk passes it.
        placedCallChanged = false;
        var clock = GameEngine.RequireCurrent().Clock;
        var items = list.BeginWalk();

        // Due against the time the step began, so a slow callback does not pull later calls into this frame.
        var stepTime = (float)clock.RealtimeSinceStartup;
        try
        {
            for (var i = 0; i < items.Length; i++)
            {
                ref var item = ref items[i];
                if (item.IsGap)
                {
                    continue;
                }

                // Written as "not later than now", so a call timed NaN still runs as it always has.
                if (!(item.executeAtTime > stepTime))
                {
                    Run(i, ref item, clock);
                }

                if (item.repetitions <= 0)
                {
                    list.Drop(i);
                }
            }
        }
        catch
        {
            list.AbortWalk();
            throw;
        }

        if (placedCallChanged)
        {
            list.AbortWalk();
            DropFinished();
        }
        else
        {
            list.EndWalk();
        }
    }

    private void Run(int index, ref InvokableItem item, EngineClock clock)
    {
        var runs = item.repetitions >= 1 && item.func is not null;

        // Counted down and re-timed before the call, so one that throws is not tried again at once
        // and does not hold up the calls behind it in later frames.
        item.repetitions--;
        item.executeAtTime = (float)clock.RealtimeSinceStartup + item.delay;
        if (runs)
        {
            list.Run(index, item.func);
            if (item.repetitions >= 1)
            {
                item.executeAtTime = (float)clock.RealtimeSinceStartup + item.delay;
            }
        }
    }

    private bool Has(Span<InvokableItem> items, string id)
    {
        foreach (ref var item in items)
        {
            if (!item.IsGap && Matches(item.id, id))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Matches(string callId, string? id) => string.Equals(callId, id ?? "", StringComparison.Ordinal);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static CInvoker InstanceIn(GameEngine engine)
    {
        var cached = last;
        return !ReferenceEquals(cached, null) && ReferenceEquals(cached.owner, engine) && !cached.IsDestroyed ? cached : Find(engine);
    }

    private static CInvoker Find(GameEngine engine)
    {
        var current = _instance.Get(engine);
        if (!current)
        {
            current = new GameObject(ObjectName).AddComponent<CInvoker>();
            _instance.Value = current;
        }

        current.owner = engine;
        last = current;
        return current;
    }

    private static void Schedule(Action? func, float delaySeconds, string? id, int repetitions)
    {
        var engine = GameEngine.RequireCurrent();
        InstanceIn(engine).list.Add().Start(func, delaySeconds, repetitions, id ?? "", engine.Clock);
    }

    private bool Change(string? id, bool all, int num, RecordSetter<InvokableItem, int> change)
    {
        list.Parts(out var passed, out var ahead);
        var found = Change(passed, id, all, num, change, true);
        found |= Change(ahead, id, all, num, change, false);
        return found;
    }

    private bool Change(Span<InvokableItem> items, string? id, bool all, int num, RecordSetter<InvokableItem, int> change, bool passed)
    {
        var found = false;
        foreach (ref var item in items)
        {
            if (item.IsGap || (!all && !Matches(item.id, id)))
            {
                continue;
            }

            var keptBefore = item.repetitions > 0;
            change(ref item, num);
            found = true;
            if (passed && keptBefore != item.repetitions > 0)
            {
                placedCallChanged = true;
            }
        }

        return found;
    }

    // Drops the calls with no runs left, for a walk whose own dropping a callback overturned.
    private void DropFinished()
    {
        var items = list.BeginWalk();
        for (var i = 0; i < items.Length; i++)
        {
            if (!items[i].IsGap && items[i].repetitions <= 0)
            {
                list.Drop(i);
            }
        }

        list.EndWalk();
    }
}
