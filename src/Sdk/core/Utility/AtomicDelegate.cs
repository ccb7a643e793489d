namespace Maltrove.Utility;

/// <summary>Adds and removes event handlers by swapping the whole list with a compare-and-swap, so any thread may subscribe.</summary>
public static class AtomicDelegate
{
    public static void Add<T>(ref T? field, T? handler)
        where T : Delegate => Swap(ref field, handler, Delegate.Combine);

    public static void Remove<T>(ref T? field, T? handler)
        where T : Delegate => Swap(ref field, handler, Delegate.Remove);

    private static void Swap<T>(ref T? field, T? handler, Func<Delegate?, Delegate?, Delegate?> change)
        where T : Delegate
    {
        T? seen;
        var current = Volatile.Read(ref field);
        do
        {
            seen = current;
            current = Interlocked.CompareExchange(ref field, (T?)change(seen, handler), seen);
        }
        while (!ReferenceEquals(current, seen));
    }
}
