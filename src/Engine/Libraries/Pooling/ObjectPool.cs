namespace Engine;

/// <summary>
/// Reusable records made by a factory: the initial count is made at once, a take hands out a free record or a
/// new one from the factory (so the pool grows without limit), and a record is not handed out again until it
/// is given back.
/// </summary>
/// <remarks>Not thread-safe; pools serve main-thread services.</remarks>
public sealed class ObjectPool<T>
    where T : class
{
    private readonly Func<T> factory;
    private readonly Stack<T> free = new();
    private readonly HashSet<T> inUse = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Func<T> factory, int initialCount = 0)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentOutOfRangeException.ThrowIfNegative(initialCount);
        this.factory = factory;
        for (var i = 0; i < initialCount; i++)
        {
            free.Push(Make());
        }
    }

    /// <summary>Records handed out and not yet given back.</summary>
    public int CountInUse => inUse.Count;

    /// <summary>Every record the pool has made.</summary>
    public int CountAll => inUse.Count + free.Count;

    public int CountFree => free.Count;

    public T Take()
    {
        var item = free.Count > 0 ? free.Pop() : Make();
        inUse.Add(item);
        return item;
    }

    /// <summary>Gives a record back. A record this pool did not hand out, or one already given back, is a misuse.</summary>
    public void Return(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!inUse.Remove(item))
        {
            throw new InvalidOperationException("The record was not handed out by this pool, or was already given back.");
        }

        free.Push(item);
    }

    /// <summary>
    /// Drops a handed-out record for good, for one that can no longer serve (a pooled scene object destroyed
    /// elsewhere). Returns false when the pool did not have it in use.
    /// </summary>
    public bool Discard(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return inUse.Remove(item);
    }

    private T Make() => factory() ?? throw new InvalidOperationException("The pool's factory returned null.");
}
