/// <summary>
/// A pool of short-lived records: an initial count made at once, a new record when all are in use, and records given
/// back for reuse, so that steady use allocates nothing.
/// </summary>
/// <remarks>Main thread only. The pool trusts its callers to give back each record once.</remarks>
internal sealed class RecordPool<T>
    where T : class, new()
{
    private readonly Stack<T> free;

    public RecordPool(int initialCount)
    {
        free = new Stack<T>(initialCount);
        for (var i = 0; i < initialCount; i++)
        {
            free.Push(new T());
        }

        CountAll = initialCount;
    }

    /// <summary>Every record the pool has made.</summary>
    public int CountAll { get; private set; }

    public int CountInUse => CountAll - free.Count;

    public T Take()
    {
        if (free.TryPop(out var record))
        {
            return record;
        }

        CountAll++;
        return new T();
    }

    public void Give(T record) => free.Push(record);
}
