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

    private readonly ObjectPool<InvokableItem> itemPool = new(static () => new InvokableItem(), InitialCapacity);
    private float fRealTimeLastFrame;
    private float fRealDeltaTime;
    private readonly List<InvokableItem> invokeList = new(InitialCapacity);
    private readonly List<InvokableItem> invokeListPendingAddition = new(InitialCapacity);

    /// <summary>The scheduler of the current engine; a new one (with empty lists) when none exists or it was destroyed.</summary>
    public static CInvoker Instance
    {
        get
        {
            var current = _instance.Value;
            if (current)
            {
                return current;
            }

            current = new GameObject(ObjectName).AddComponent<CInvoker>();
            _instance.Value = current;
            return current;
        }
    }

    /// <summary>Schedules one run of <paramref name="func"/> after <paramref name="delaySeconds"/> of real time.</summary>
    public static void InvokeDelayed(Action? func, float delaySeconds = 0f, string id = "") =>
        Instance.Schedule(func, delaySeconds, id, 1);

    /// <summary>Schedules <paramref name="repetitions"/> runs, the first after the delay and each further one the delay after the previous run.</summary>
    public static void InvokeDelayedRepeating(Action? func, float delaySeconds = 0f, int repetitions = 1, string id = "") =>
        Instance.Schedule(func, delaySeconds, id, repetitions);

    /// <summary>As <see cref="InvokeDelayedRepeating"/>, under a fresh id, returning a handle to the call.</summary>
    public static CallHandle InvokeDelayedCancelable(Action? func, float delaySeconds = 0f, int repetitions = 1)
    {
        var id = Guid.NewGuid().ToString();
        Instance.Schedule(func, delaySeconds, id, repetitions);
        return new CallHandle(id);
    }

    /// <summary>Marks every active call with this id as cancelled; whether any was found.</summary>
    public static bool CancelInvoke(string id)
    {
        var found = false;
        foreach (var item in Instance.invokeList)
        {
            if (item.Matches(id))
            {
                item.repetitions = 0;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Marks every active call as cancelled.</summary>
    public static void CancelAll()
    {
        foreach (var item in Instance.invokeList)
        {
            item.repetitions = 0;
        }
    }

    /// <summary>Whether an active call bears this id; a cancelled one counts until the next step drops it.</summary>
    public static bool HasTimer(string id)
    {
        foreach (var item in Instance.invokeList)
        {
            if (item.Matches(id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds <paramref name="num"/> (which may be negative) to the runs still to come of every active call with this id.</summary>
    public static void AddRepetitions(string timerID, int num)
    {
        foreach (var item in Instance.invokeList)
        {
            if (item.Matches(timerID))
            {
                item.repetitions += num;
            }
        }
    }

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

        if (invokeListPendingAddition.Count > 0)
        {
            invokeList.AddRange(invokeListPendingAddition);
            invokeListPendingAddition.Clear();
        }

        // The list is not changed during the walk: additions wait in the pending list and cancellation only marks.
        var list = invokeList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.executeAtTime > Time.RealtimeSinceStartup)
            {
                continue;
            }

            var runs = item.repetitions >= 1 && item.func is not null;

            // Counted down and re-timed before the call, so one that throws is not tried again at once
            // and does not hold up the calls behind it in later frames.
            item.repetitions--;
            item.executeAtTime = Time.RealtimeSinceStartup + item.delay;
            if (runs)
            {
                item.func!();
                if (item.repetitions >= 1)
                {
                    item.executeAtTime = Time.RealtimeSinceStartup + item.delay;
                }
            }
        }

        DropFinished(list);
    }

    private void Schedule(Action? func, float delaySeconds, string? id, int repetitions)
    {
        var item = itemPool.Take();
        item.Set(func, delaySeconds, id ?? "", repetitions);
        invokeListPendingAddition.Add(item);
    }

    private void DropFinished(List<InvokableItem> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item.repetitions > 0)
            {
                list[write++] = item;
            }
            else
            {
                item.Clear();
                itemPool.Return(item);
            }
        }

        list.RemoveRange(write, list.Count - write);
    }
}
