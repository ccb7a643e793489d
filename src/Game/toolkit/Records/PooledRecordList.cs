using System.Runtime.CompilerServices;

/// <summary>
/// The records of a per-frame service (scheduler, timers, countdowns, tweens), as structs in one array in the order
/// they became active. Records made since the last step wait behind the active ones (in a second array once the first
/// is full) and join them at the start of the next step. The step's walk runs the records in place; a record it drops goes back to the pool when the walk
/// ends and leaves a gap. Gaps at the front are passed by moving the start of the active records; the records are moved
/// up once gaps among them make a quarter, or new ones find no room at the end, so a frame moves few records.
/// A record is reached from outside through its id and generation: ids are reused, and the generation changes each
/// time a record goes back to the pool, so a handle kept from an earlier use no longer reaches it.
/// </summary>
/// <remarks>
/// <para>Main thread only.</para>
/// <para>
/// During a walk the active records are exactly those it began with: nothing moves until it ends, and a record it
/// dropped stays reachable until then. A walk that a callback cut short drops nothing, so the next walk sees every
/// record again.
/// </para>
/// </remarks>
internal sealed class PooledRecordList<T>
    where T : struct, IPooledRecord
{

    // From this many records on, closing up moves them in one block.
    private const int BlockCopyRun = 8;

    // By id: where its record lives, its generation and its tag, together so that a lookup touches one place.
    private Slot[] slots;
    private object?[] identities;
    private int[] freeIds;
    private int freeCount;
    private int made;

    private T[] active;

    // The active records are those in [head, length): records mostly end in the order they were made, so the gaps
    // they leave at the front are passed by moving the head instead of moving every record behind them.
    private int head;
    private int length;
    private int live;
    private T[] waiting;
    private int waitingCount;

    // Records made since the last step wait at the end of the active array while it has room ([length,
    // length + tailCount)), so that joining them moves nothing; those made once it is full wait in the waiting array.
    private int tailCount;
    private int[] droppedAt;
    private int droppedCount;
    private int walkIndex;
    private bool walking;

    // Without handles, records carry no id: nothing is kept by id, and nothing has to follow a record that moves.
    private readonly bool handles;

    /// <param name="capacity">The pool's initial size.</param>
    /// <param name="handles">Whether records are reached from outside (<see cref="Create"/>); else they are made with <see cref="Add"/>.</param>
    public PooledRecordList(int capacity, bool handles = true)
    {
        this.handles = handles;
        capacity = Math.Max(capacity, 4);
        active = new T[capacity];
        waiting = new T[capacity];
        droppedAt = new int[capacity];
        slots = new Slot[capacity];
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
    public int Count => live;

    /// <summary>Records the pool has made so far.</summary>
    public int PoolSize => made;

    /// <summary>A fresh record, already waiting for the next step. Fill it at once: the reference is lost on the next creation.</summary>
    public ref T Create(string? tag, out PooledRecordRef<T> handle)
    {
        var free = freeCount;
        int id;
        if (free > 0)
        {
            freeCount = --free;
            id = freeIds[free];
        }
        else
        {
            id = MakeId();
        }

        ref var entry = ref NextWaiting(out var location);
        ref var slot = ref slots[id];
        slot.location = location;

        // A free slot's tag is nothing already; most records have none, and a store would pay a write barrier.
        if (tag is not null)
        {
            slot.tag = tag;
        }
        handle = new(this, id, slot.generation);
        entry.Reset(id);
        return ref entry;
    }

    /// <summary>A fresh record of a list without handles, already waiting for the next step; fill it at once, as with <see cref="Create"/>.</summary>
    public ref T Add()
    {
        if (handles)
        {
            throw new InvalidOperationException("The records of this list are made with handles.");
        }

        ref var entry = ref NextWaiting(out _);
        entry.Reset(0);
        return ref entry;
    }

    /// <summary>The record the handle was made for, or a null reference once it went back to the pool.</summary>
    public ref T Find(int id, int generation)
    {
        ref var slot = ref slots[id];
        if (slot.generation != generation)
        {
            return ref Unsafe.NullRef<T>();
        }

        var location = slot.location;
        return ref location < 0 ? ref waiting[~location] : ref active[location];
    }

    /// <summary>The group name of record <paramref name="id"/>; may be nothing.</summary>
    public ref string? Tag(int id) => ref slots[id].tag;

    /// <summary>A handle to the record now in slot <paramref name="id"/>.</summary>
    public PooledRecordRef<T> Handle(int id) => new(this, id, slots[id].generation);

    /// <summary>An object that stands for one record slot, the same for every use of it.</summary>
    public object Identity(int id) => identities[id] ??= new object();

    /// <summary>Moves the waiting records, in order, behind the active ones.</summary>
    public void JoinWaiting()
    {
        length += tailCount;
        live += tailCount;
        tailCount = 0;
        if (waitingCount == 0)
        {
            return;
        }

        if (length + waitingCount > active.Length)
        {
            // No room at the end: the records move up first, and half the array then stays free behind them, so
            // that moving them is needed only every few frames.
            CloseGaps();
            var needed = length + waitingCount;
            if (needed * 2 > active.Length)
            {
                Array.Resize(ref active, Math.Max(active.Length * 2, needed * 2));
            }

            // The waiting array can hold as many as are active, so that a steady service with a frame busier than
            // the ones before still finds room.
            if (waiting.Length < needed)
            {
                Array.Resize(ref waiting, needed);
            }
        }

        Array.Copy(waiting, 0, active, length, waitingCount);
        Array.Clear(waiting, 0, waitingCount);
        if (handles)
        {
            var records = active;
            var byId = slots;
            for (var i = length; i < length + waitingCount; i++)
            {
                byId[records[i].recordId].location = i;
            }
        }

        length += waitingCount;
        live += waitingCount;
        waitingCount = 0;
    }

    /// <summary>
    /// Starts the walk over the active records; hands back the records to walk. The walk passes over gaps
    /// (<see cref="PooledRecord.extension{T}(ref T).IsGap"/>), drops the records that end (<see cref="Drop"/>), and runs callbacks through
    /// <see cref="Run"/>, so that what they call sees the records as they stand.
    /// </summary>
    public Span<T> BeginWalk()
    {
        if (droppedAt.Length < live)
        {
            droppedAt = new int[active.Length];
        }

        walking = true;
        walkIndex = 0;
        droppedCount = 0;
        return active.AsSpan(head, length - head);
    }

    /// <summary>Drops the walked record at <paramref name="index"/> (of those <see cref="BeginWalk"/> handed out); it stays reachable, and goes back to the pool when the walk ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Drop(int index) => droppedAt[droppedCount++] = index;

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

    /// <summary>Ends a walk that went through every record: the dropped ones go back to the pool.</summary>
    public void EndWalk()
    {
        // The arrays and the free count in locals: the stores below would otherwise make the JIT reload them each time.
        var records = active;
        var byId = slots;
        var dropped = droppedAt;
        var free = freeIds;
        var freeTop = freeCount;
        var count = droppedCount;
        var first = head;
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref records[first + dropped[i]];
            if (handles)
            {
                var id = entry.recordId;
                ref var slot = ref byId[id];
                slot.generation++;
                slot.tag = null;
                free[freeTop++] = id;
            }

            // Nothing kept alive by a record waiting in the pool.
            entry.Reset(PooledRecord.Gap);
        }

        freeCount = freeTop;
        live -= count;
        droppedCount = 0;
        walking = false;
        while (first < length && records[first].IsGap)
        {
            first++;
        }

        if (first == length && tailCount == 0)
        {
            first = length = 0;
        }

        head = first;
        var span = length - first;
        if ((span - live) * 4 > span)
        {
            CloseGaps();
        }
    }

    /// <summary>Ends a walk that a callback cut short, or whose drops no longer hold: nothing is dropped.</summary>
    public void AbortWalk()
    {
        droppedCount = 0;
        walking = false;
    }

    /// <summary>The active records, gaps among them (<see cref="PooledRecord.extension{T}(ref T).IsGap"/>).</summary>
    public Span<T> All => active.AsSpan(head, length - head);

    /// <summary>
    /// The active records, gaps among them, in two parts: those the running walk has passed (none when no walk runs),
    /// and the rest, the one it is at first.
    /// </summary>
    public void Parts(out Span<T> passed, out Span<T> ahead)
    {
        var at = walking ? walkIndex : 0;
        passed = active.AsSpan(head, at);
        ahead = active.AsSpan(head + at, length - head - at);
    }

    /// <summary>Marks every active record with this tag as cancelled; untagged records and those still waiting are never touched.</summary>
    public void CancelTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        foreach (ref var entry in All)
        {
            if (!entry.IsGap && string.Equals(slots[entry.recordId].tag, tag, StringComparison.Ordinal))
            {
                entry.isCancelled = true;
            }
        }
    }

    // Moves the records to the front of the array, in order; run between walks only, as it moves records.
    private void CloseGaps()
    {
        var records = active;
        var byId = slots;
        var last = length + tailCount;
        var to = 0;
        var from = head;
        while (from < last)
        {
            while (from < last && records[from].IsGap)
            {
                from++;
            }

            var start = from;
            while (from < last && !records[from].IsGap)
            {
                from++;
            }

            // Records mostly end in runs, those made in one frame together: a run moves in one block copy, which
            // costs less than a copy of each record with its references.
            var run = from - start;
            if (to != start)
            {
                if (run >= BlockCopyRun)
                {
                    Array.Copy(records, start, records, to, run);
                }
                else
                {
                    for (var k = 0; k < run; k++)
                    {
                        records[to + k] = records[start + k];
                    }
                }

                for (var k = to; handles && k < to + run; k++)
                {
                    byId[records[k].recordId].location = k;
                }
            }

            to += run;
        }

        Array.Clear(records, to, last - to);
        head = 0;
        length = to - tailCount;
    }

    // The location of the new record: its index in the active array, or ~index in the waiting array.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref T NextWaiting(out int location)
    {
        var records = active;
        var at = length + tailCount;
        if (waitingCount == 0 && (uint)at < (uint)records.Length)
        {
            tailCount++;
            location = at;
            return ref records[at];
        }

        var index = waitingCount;
        location = ~index;
        var queue = waiting;
        if (index == queue.Length)
        {
            queue = GrowWaiting();
        }

        waitingCount = index + 1;
        return ref queue[index];
    }

    private T[] GrowWaiting()
    {
        Array.Resize(ref waiting, waiting.Length * 2);
        return waiting;
    }

    private int MakeId()
    {
        var id = made++;
        if (id == slots.Length)
        {
            var size = slots.Length * 2;
            Array.Resize(ref slots, size);
            Array.Resize(ref identities, size);
            Array.Resize(ref freeIds, size);
        }

        return id;
    }

    private struct Slot
    {
        // An index into the active array, or ~index into the waiting array.
        public int location;
        public int generation;
        public string? tag;
    }
}

/// <summary>What every pooled record carries beside the service's own fields: its id and how it ended, in one int.</summary>
internal interface IPooledRecord
{
    int State { get; set; }
}

/// <summary>The shared part of a pooled record, read and set through its <see cref="IPooledRecord.State"/>.</summary>
internal static class PooledRecord
{
    /// <summary>The state of a gap: all ones, so that a gap is told from a record by one comparison.</summary>
    public const int Gap = -1;

    // One int holds the id and how the record ended, so that a record is no bigger than it must be and the walk
    // tests one that goes on with one comparison.
    private const int CancelledBit = 1 << 30;
    private const int CompletedBit = 1 << 29;
    private const int IdMask = CompletedBit - 1;

    extension<T>(ref T record)
        where T : struct, IPooledRecord
    {
        /// <summary>Clears the record in place for id <paramref name="id"/>, or to a gap for <see cref="Gap"/>.</summary>
        public void Reset(int id)
        {
            // In place: a copy of a new record with its references would pay a write barrier.
            record = default;
            record.State = id;
        }

        /// <summary>The id that the record's handles reach it by.</summary>
        public int recordId => record.State & IdMask;

        /// <summary>Cancelled through a handle or by tag: it ends without its completion. A cancelled record is finished.</summary>
        public bool isCancelled
        {
            get => (record.State & CancelledBit) != 0;
            set => record.State = value ? record.State | CancelledBit : record.State & ~CancelledBit;
        }

        /// <summary>Its completion has run (or is running): it never runs again, even when its callback threw.</summary>
        public bool completed
        {
            get => (record.State & CompletedBit) != 0;
            set => record.State = value ? record.State | CompletedBit : record.State & ~CompletedBit;
        }

        /// <summary>Ended one way or the other: the walk drops it when it comes to it. A gap counts as ended.</summary>
        public bool HasEnded => (record.State & ~IdMask) != 0;

        /// <summary>The place of a record that went back to the pool, until the array is closed up.</summary>
        public bool IsGap => record.State == Gap;
    }
}
