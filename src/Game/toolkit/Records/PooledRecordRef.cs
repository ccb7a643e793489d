using System.Runtime.CompilerServices;

/// <summary>
/// A reference to one use of a pooled record: it reaches the record only while the record still serves the use it
/// was made for, so a stale handle reads as finished and cannot cancel the record that reused the slot.
/// </summary>
internal readonly struct PooledRecordRef<T> : IEquatable<PooledRecordRef<T>>
    where T : struct, IPooledRecord
{
    private readonly PooledRecordList<T>? list;
    private readonly int id;
    private readonly int generation;

    public PooledRecordRef(PooledRecordList<T> list, int id, int generation)
    {
        this.list = list;
        this.id = id;
        this.generation = generation;
    }

    /// <summary>The record while it serves this use; a null reference once it went back to its pool (test with <see cref="Unsafe.IsNullRef{T}(ref readonly T)"/>).</summary>
    public ref T Live => ref list is null ? ref Unsafe.NullRef<T>() : ref list.Find(id, generation);

    /// <summary>The slot behind the handle, live or not: the same object for every use of one record.</summary>
    public object? Record => list?.Identity(id);

    public bool IsCancelled
    {
        get
        {
            ref var live = ref Live;
            return !Unsafe.IsNullRef(ref live) && live.isCancelled;
        }
    }

    /// <summary>Cancelled, or gone back to the pool.</summary>
    public bool IsFinished
    {
        get
        {
            ref var live = ref Live;
            return Unsafe.IsNullRef(ref live) || live.isCancelled;
        }
    }

    public string? Tag
    {
        get
        {
            ref var live = ref Live;
            return Unsafe.IsNullRef(ref live) ? null : list!.Tag(id);
        }
    }

    public void SetTag(string? tag)
    {
        ref var live = ref Live;
        if (!Unsafe.IsNullRef(ref live))
        {
            list!.Tag(id) = tag;
        }
    }

    public void Cancel()
    {
        ref var live = ref Live;
        if (!Unsafe.IsNullRef(ref live))
        {
            live.isCancelled = true;
        }
    }

    /// <summary>A field of the live record, or <paramref name="fallback"/> once the record went back to its pool.</summary>
    public TValue Read<TValue>(Func<T, TValue> read, TValue fallback)
    {
        ref var live = ref Live;
        return Unsafe.IsNullRef(ref live) ? fallback : read(live);
    }

    /// <summary>Sets a field of the live record; does nothing once the record went back to its pool.</summary>
    public void Write<TValue>(TValue value, RecordSetter<T, TValue> write)
    {
        ref var live = ref Live;
        if (!Unsafe.IsNullRef(ref live))
        {
            write(ref live, value);
        }
    }

    public bool Equals(PooledRecordRef<T> other) => ReferenceEquals(list, other.list) && id == other.id && generation == other.generation;

    public override bool Equals(object? obj) => obj is PooledRecordRef<T> other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(list, id, generation);
}
