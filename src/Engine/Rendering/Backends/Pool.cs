namespace Engine;

/// <summary>A growing array refilled every frame, so copies made for drawing allocate only when a frame needs more.</summary>
internal class Pool<T>
{
    private T[] items = new T[64];

    public int Count { get; private set; }

    public T[] Items => items;

    /// <summary>Copies <paramref name="source"/> in; the index of its first item.</summary>
    public int Add(ReadOnlySpan<T> source)
    {
        if (items.Length < Count + source.Length)
        {
            Array.Resize(ref items, Math.Max(Count + source.Length, items.Length * 2));
        }

        var start = Count;
        source.CopyTo(items.AsSpan(start));
        Count += source.Length;
        return start;
    }

    public ReadOnlySpan<T> Span(int start, int count) => items.AsSpan(start, count);

    public void Clear() => Count = 0;
}

/// <summary>Characters kept for drawing; a text taken from it stays whole even when the pool grows after it.</summary>
internal sealed class CharPool : Pool<char>
{
    public ReadOnlyMemory<char> Keep(ReadOnlySpan<char> text)
    {
        var start = Add(text);
        return Items.AsMemory(start, text.Length);
    }
}
