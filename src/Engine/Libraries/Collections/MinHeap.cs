/*
 * Keeps a binary heap in a list, with a dictionary beside it that maps each queued item to its
 * index, so a queued item is found without a scan. Public methods take the lock and then call the
 * private helpers, which take none and rely on the caller holding it. An entry is added at the end
 * or overwritten in place, then sifted up or down until the order holds again. Each step that
 * moves an entry also rewrites its index, since the two collections are only valid together.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A priority queue with float priorities: the lowest comes out first, and equal priorities come out in the
/// order they were put in (a changed priority keeps the item's original place among equals).
/// Each item may be queued once. Every operation takes one lock, so the heap is safe from several threads.
/// </summary>
public sealed class MinHeap<T>
    where T : notnull
{
    private readonly Lock gate = new();
    /// <summary>
    /// The children of index i sit at 2i + 1 and 2i + 2, and no entry comes before its parent, so
    /// index 0 is the next one out.
    /// </summary>
    private readonly List<Entry> heap = [];
    private readonly Dictionary<T, int> indexOf;
    /// <summary>
    /// Only the relative order of these numbers matters, so Clear can leave the counter running.
    /// </summary>
    private long nextSequence;

    public MinHeap(IEqualityComparer<T>? comparer = null)
    {
        indexOf = new Dictionary<T, int>(comparer);
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return heap.Count;
            }
        }
    }

    /// <summary>Puts an item in. An item already queued is a misuse: change its priority instead.</summary>
    public void Enqueue(T item, float priority)
    {
        if (float.IsNaN(priority))
        {
            throw new ArgumentException("A priority must be a number.", nameof(priority));
        }

        lock (gate)
        {
            if (indexOf.ContainsKey(item))
            {
                throw new InvalidOperationException("The item is already queued.");
            }

            // The index is recorded before sifting because SiftUp writes it only when the entry
            // moves.
            heap.Add(new Entry(item, priority, nextSequence++));
            indexOf[item] = heap.Count - 1;
            SiftUp(heap.Count - 1);
        }
    }

    /// <summary>
    /// The emptiness test and the removal share one lock inside TryDequeue, so no other thread can
    /// take the last item between them.
    /// </summary>
    public T Dequeue() =>
        TryDequeue(out var item, out _) ? item : throw new InvalidOperationException("The queue is empty.");

    public bool TryDequeue([MaybeNullWhen(false)] out T item, out float priority)
    {
        lock (gate)
        {
            if (heap.Count == 0)
            {
                item = default;
                priority = 0;
                return false;
            }

            var top = heap[0];
            RemoveAt(0);
            item = top.Item;
            priority = top.Priority;
            return true;
        }
    }

    public bool TryPeek([MaybeNullWhen(false)] out T item, out float priority)
    {
        lock (gate)
        {
            if (heap.Count == 0)
            {
                item = default;
                priority = 0;
                return false;
            }

            item = heap[0].Item;
            priority = heap[0].Priority;
            return true;
        }
    }

    public bool Contains(T item)
    {
        lock (gate)
        {
            return indexOf.ContainsKey(item);
        }
    }

    public bool TryGetPriority(T item, out float priority)
    {
        lock (gate)
        {
            if (indexOf.TryGetValue(item, out var index))
            {
                priority = heap[index].Priority;
                return true;
            }

            priority = 0;
            return false;
        }
    }

    public float GetPriority(T item) =>
        TryGetPriority(item, out var priority) ? priority : throw new InvalidOperationException("The item is not queued.");

    /// <summary>Moves a queued item to a new priority; false when the item is not queued.</summary>
    public bool UpdatePriority(T item, float priority)
    {
        // NaN < old is false, so the entry would sift down, although CompareTo ranks NaN below
        // every number; the heap order would break.
        if (float.IsNaN(priority))
        {
            throw new ArgumentException("A priority must be a number.", nameof(priority));
        }

        lock (gate)
        {
            if (!indexOf.TryGetValue(item, out var index))
            {
                return false;
            }

            var old = heap[index];
            heap[index] = old with { Priority = priority };
            // A lowered priority can only conflict with the parent, a raised one only with the
            // children. An equal one goes to SiftDown, which moves nothing.
            if (priority < old.Priority)
            {
                SiftUp(index);
            }
            else
            {
                SiftDown(index);
            }

            return true;
        }
    }

    public bool Remove(T item)
    {
        lock (gate)
        {
            if (!indexOf.TryGetValue(item, out var index))
            {
                return false;
            }

            RemoveAt(index);
            return true;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            heap.Clear();
            indexOf.Clear();
        }
    }

    /// <summary>A snapshot of the queued items in the order they would come out.</summary>
    public IReadOnlyList<(T Item, float Priority)> ToOrderedList()
    {
        lock (gate)
        {
            // The list is only partly ordered, hence the sort. ToList runs the query while the
            // lock is still held.
            return heap.OrderBy(static e => e, EntryComparer.Instance).Select(static e => (e.Item, e.Priority)).ToList();
        }
    }

    private void RemoveAt(int index)
    {
        // Must come before the slot is overwritten, because the item is read from it.
        indexOf.Remove(heap[index].Item);
        var last = heap.Count - 1;
        if (index != last)
        {
            heap[index] = heap[last];
            indexOf[heap[index].Item] = index;
        }

        heap.RemoveAt(last);
        // False when the last entry was the one removed: no slot was refilled.
        if (index < heap.Count)
        {
            // The refill may come from another branch and belong higher. With priorities 1, 10, 2,
            // 11, 12, 3, 4, removing 11 at index 3 puts 4 under 10; SiftDown finds no children,
            // and SiftUp swaps 4 with 10.
            SiftDown(index);
            SiftUp(index);
        }
    }

    private void SiftUp(int index)
    {
        while (index > 0)
        {
            // Integer division brings both children back to one parent: 5 and 6 give 2.
            var parent = (index - 1) / 2;
            if (!Before(heap[index], heap[parent]))
            {
                return;
            }

            Swap(index, parent);
            index = parent;
        }
    }

    private void SiftDown(int index)
    {
        while (true)
        {
            var smallest = index;
            var left = (2 * index) + 1;
            var right = left + 1;
            if (left < heap.Count && Before(heap[left], heap[smallest]))
            {
                smallest = left;
            }

            // Compared with the winner so far, so the earlier child moves up; lifting the later
            // one would put it above a sibling that precedes it.
            if (right < heap.Count && Before(heap[right], heap[smallest]))
            {
                smallest = right;
            }

            if (smallest == index)
            {
                return;
            }

            Swap(index, smallest);
            index = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        indexOf[heap[a].Item] = a;
        indexOf[heap[b].Item] = b;
    }

    private static bool Before(Entry a, Entry b) => EntryComparer.Instance.Compare(a, b) < 0;

    private readonly record struct Entry(T Item, float Priority, long Sequence);

    private sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();

        public int Compare(Entry a, Entry b)
        {
            // Sequences are unique, so two different entries never tie: at priority 5, sequence 3
            // comes out before sequence 7.
            var byPriority = a.Priority.CompareTo(b.Priority);
            return byPriority != 0 ? byPriority : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
