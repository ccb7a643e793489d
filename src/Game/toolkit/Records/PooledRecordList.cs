using System.Runtime.CompilerServices;

/// <summary>
/// The records of a per-frame service (scheduler, timers, countdowns, tweens), as structs in arrays. Records made
/// since the last step wait in a second array and join the active ones in order at the start of the next step; the
/// step's one walk runs the records and squeezes out those it drops as it goes. A record is reached from outside
/// through its id and generation: ids are reused, and the generation changes each time a record goes back to the pool,
/// so a handle kept from an earlier use no longer reaches it.
/// </summary>
/// <remarks>
/// <para>Main thread only.</para>
/// <para>
/// During a walk the active records are those kept so far, those dropped in this walk (they stay reachable until it
/// ends) and those not yet walked, the one being walked among them, exactly the records the walk began with. A walk
/// that a callback ended puts every record back where it was, so nothing is lost and the next walk sees them again.
/// </para>
/// </remarks>
internal sealed class PooledRecordList<T>
    where T : struct
{
    // Where an id's record lives: an index into the active array, ~index into the waiting array, or this flag plus an
    // index into the records dropped by the running walk.
    private const int DroppedFlag = 1 << 30;

    private Entry[] active;
    private int count;
    private Entry[] waiting;
    private int waitingCount;
    private Entry[] dropped;
    private int[] droppedFrom;
    private int droppedCount;
    private int walkIndex;
    private bool walking;

    private int[] generations;
    private int[] locations;

    // By id, beside the records rather than in them: a record moved in the walk then carries one reference fewer.
    private string?[] tags;
    private object?[] identities;
    private int[] freeIds;
    private int freeCount;
    private int made;

    public PooledRecordList(int capacity)
    {
        capacity = Math.Max(capacity, 4);
        active = new Entry[capacity];
        waiting = new Entry[capacity];
        dropped = new Entry[capacity];
        droppedFrom = new int[capacity];
        generations = new int[capacity];
        locations = new int[capacity];
        tags = new string?[capacity];
        identities = new object?[capacity];
        freeIds = new int[capacity];

        // The pool starts with its full initial size, handed out from id 0 up.
        made = capacity;
        for (var i = 0; i < capacity; i++)
        {
            freeIds[i] = capacity - 1 - i;
        }

        freeCount = capacity;
    }

    /// <summary>The active records, those made since the last step not counted; during a walk, those it began with.</summary>
    public int Count => count;

    /// <summary>Records the pool has made so far.</summary>
    public int PoolSize => made;

    public bool IsWalking => walking;

    /// <summary>A fresh record, already waiting for the next step. Fill it at once: the reference is lost on the next creation.</summary>
    public ref Entry Create(string? tag, out PooledRecordRef<T> handle)
    {
        var id = freeCount > 0 ? freeIds[--freeCount] : MakeId();
        if (waitingCount == waiting.Length)
        {
            Array.Resize(ref waiting, waiting.Length * 2);
        }

        var index = waitingCount++;
        locations[id] = ~index;
        tags[id] = tag;
        handle = Handle(id);
        ref var entry = ref waiting[index];
        entry = default;
        entry.id = id;
        return ref entry;
    }

    /// <summary>The record the handle was made for, or a null reference once it went back to the pool.</summary>
    public ref Entry Find(int id, int generation)
    {
        if (generations[id] != generation)
        {
            return ref Unsafe.NullRef<Entry>();
        }

        var location = locations[id];
        if (location < 0)
        {
            return ref waiting[~location];
        }

        return ref (location & DroppedFlag) != 0 ? ref dropped[location & ~DroppedFlag] : ref active[location];
    }

    /// <summary>The group name of record <paramref name="id"/>; may be nothing.</summary>
    public ref string? Tag(int id) => ref tags[id];

    /// <summary>A handle to the record now in slot <paramref name="id"/>.</summary>
    public PooledRecordRef<T> Handle(int id) => new(this, id, generations[id]);

    /// <summary>An object that stands for one record slot, the same for every use of it.</summary>
    public object Identity(int id) => identities[id] ??= new object();

    /// <summary>Moves the waiting records, in order, behind the active ones.</summary>
    public void JoinWaiting()
    {
        if (waitingCount == 0)
        {
            return;
        }

        if (count + waitingCount > active.Length)
        {
            // The waiting array grows with it, so that a steady service with a frame busier than the ones before
            // still finds room.
            Array.Resize(ref active, Math.Max(active.Length * 2, count + waitingCount));
            if (waiting.Length < active.Length)
            {
                Array.Resize(ref waiting, active.Length);
            }
        }

        Array.Copy(waiting, 0, active, count, waitingCount);
        Array.Clear(waiting, 0, waitingCount);
        for (var i = count; i < count + waitingCount; i++)
        {
            locations[active[i].id] = i;
        }

        count += waitingCount;
        waitingCount = 0;
    }

    /// <summary>
    /// Starts the walk over the active records; hands back the array and how many to walk. Every walked record is
    /// then either kept (<see cref="Keep"/>) or dropped (<see cref="Drop"/>), in order, and its callbacks run through
    /// <see cref="Run"/>, so that what they call sees the records as they stand.
    /// </summary>
    public Entry[] BeginWalk(out int length)
    {
        if (dropped.Length < count)
        {
            dropped = new Entry[active.Length];
            droppedFrom = new int[active.Length];
        }

        walking = true;
        walkIndex = 0;
        droppedCount = 0;
        length = count;
        return active;
    }

    /// <summary>Keeps the walked record at <paramref name="index"/>, moving it down over those dropped before it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Keep(int index)
    {
        var to = index - droppedCount;
        if (to != index)
        {
            ref var entry = ref active[to];
            entry = active[index];
            locations[entry.id] = to;
        }
    }

    /// <summary>Drops the record from the list; it stays reachable, and goes back to the pool when the walk ends.</summary>
    public void Drop(int index)
    {
        ref var entry = ref active[index];
        dropped[droppedCount] = entry;
        droppedFrom[droppedCount] = index;
        locations[entry.id] = DroppedFlag | droppedCount;
        droppedCount++;
    }

    /// <summary>Runs a callback of the walked record at <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Run(int index, Action? callback)
    {
        walkIndex = index;
        callback?.Invoke();
    }

    /// <inheritdoc cref="Run(int, Action?)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Run<TArg>(int index, Action<TArg>? callback, TArg arg)
    {
        walkIndex = index;
        callback?.Invoke(arg);
    }

    /// <summary>Ends a walk that went through every record: the kept ones stay, the dropped ones go back to the pool.</summary>
    public void EndWalk()
    {
        var kept = count - droppedCount;
        Array.Clear(active, kept, droppedCount);
        count = kept;
        for (var i = 0; i < droppedCount; i++)
        {
            Release(ref dropped[i]);
        }

        droppedCount = 0;
        walking = false;
    }

    /// <summary>Ends a walk that a callback cut short: every record goes back where it was before the walk.</summary>
    public void AbortWalk() => PutBack(KeptSoFar());

    /// <summary>Ends a walk that went through every record as <see cref="AbortWalk"/> does, with nothing squeezed out.</summary>
    public void UndoWalk() => PutBack(count - droppedCount);

    /// <summary>
    /// The active records in three parts: those kept so far by the running walk (all of them when none runs), those it
    /// dropped, and those it has not passed yet.
    /// </summary>
    public void Parts(out Span<Entry> keptSoFar, out Span<Entry> droppedSoFar, out Span<Entry> ahead)
    {
        var kept = walking ? KeptSoFar() : count;
        keptSoFar = active.AsSpan(0, kept);
        droppedSoFar = dropped.AsSpan(0, droppedCount);
        ahead = active.AsSpan(kept + droppedCount, count - kept - droppedCount);
    }

    /// <summary>Marks every active record with this tag as cancelled; untagged records and those still waiting are never touched.</summary>
    public void CancelTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        Parts(out var keptSoFar, out var droppedSoFar, out var ahead);
        CancelTag(keptSoFar, tag);
        CancelTag(droppedSoFar, tag);
        CancelTag(ahead, tag);
    }

    private void CancelTag(Span<Entry> entries, string tag)
    {
        foreach (ref var entry in entries)
        {
            if (string.Equals(tags[entry.id], tag, StringComparison.Ordinal))
            {
                entry.isCancelled = true;
            }
        }
    }

    // The walk has settled every record before the one it is at, and that one too once it dropped it.
    private int KeptSoFar()
    {
        var settled = droppedCount > 0 && droppedFrom[droppedCount - 1] == walkIndex ? walkIndex + 1 : walkIndex;
        return settled - droppedCount;
    }

    private void PutBack(int kept)
    {
        var from = kept - 1;
        var next = droppedCount - 1;
        for (var i = kept + droppedCount - 1; next >= 0; i--)
        {
            ref var entry = ref active[i];
            if (droppedFrom[next] == i)
            {
                entry = dropped[next];
                dropped[next--] = default;
            }
            else
            {
                entry = active[from--];
            }

            locations[entry.id] = i;
        }

        droppedCount = 0;
        walking = false;
    }

    private void Release(ref Entry entry)
    {
        generations[entry.id]++;
        tags[entry.id] = null;
        freeIds[freeCount++] = entry.id;

        // Nothing kept alive by a record waiting in the pool.
        entry = default;
    }

    private int MakeId()
    {
        var id = made++;
        if (id == generations.Length)
        {
            var size = generations.Length * 2;
            Array.Resize(ref generations, size);
            Array.Resize(ref locations, size);
            Array.Resize(ref identities, size);
            Array.Resize(ref tags, size);
            Array.Resize(ref freeIds, size);
        }

        return id;
    }

    /// <summary>One record: the service's own fields and what every service's records share.</summary>
    public struct Entry
    {
        public T data;
        public int id;

        /// <summary>Cancelled through a handle or by tag: it ends without its completion. A cancelled record is finished.</summary>
        public bool isCancelled;

        /// <summary>Its completion has run (or is running): it never runs again, even when its callback threw.</summary>
        public bool completed;

        /// <summary>Ended one way or the other: the walk drops it when it comes to it.</summary>
        public readonly bool HasEnded => isCancelled || completed;
    }
}
