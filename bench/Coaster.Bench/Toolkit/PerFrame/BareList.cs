namespace Coaster.Bench.Toolkit.PerFrame;

/// <summary>
/// The bare baseline's storage: live records in one array, new ones waiting in a second array until the next frame.
/// The walk runs the records and squeezes out the finished ones as it goes.
/// </summary>
public sealed class BareList<T>
    where T : struct
{
    private T[] items = new T[64];
    private T[] waiting = new T[64];
    private int waitingCount;

    public int Count { get; private set; }

    public void Add(in T record)
    {
        if (waitingCount == waiting.Length)
        {
            Array.Resize(ref waiting, waiting.Length * 2);
        }

        waiting[waitingCount++] = record;
    }

    /// <summary>Moves the waiting records behind the live ones; returns the live array for the walk.</summary>
    public T[] BeginWalk()
    {
        if (waitingCount > 0)
        {
            if (Count + waitingCount > items.Length)
            {
                Array.Resize(ref items, Math.Max(items.Length * 2, Count + waitingCount));
            }

            Array.Copy(waiting, 0, items, Count, waitingCount);
            Array.Clear(waiting, 0, waitingCount);
            Count += waitingCount;
            waitingCount = 0;
        }

        return items;
    }

    /// <summary>After the walk: the first <paramref name="kept"/> records stay.</summary>
    public void EndWalk(int kept)
    {
        Array.Clear(items, kept, Count - kept);
        Count = kept;
    }
}
