/// <summary>
/// A reference to one use of a pooled timer record: it reaches the record only while the record still serves the
/// timer it was made for, so a stale handle reads as finished and cannot cancel the timer that reused the record.
/// </summary>
internal readonly struct PooledRecordRef<T> : IEquatable<PooledRecordRef<T>>
    where T : PooledRecord
{
    private readonly T? record;
    private readonly int generation;

    public PooledRecordRef(T record)
    {
        this.record = record;
        generation = record.generation;
    }

    /// <summary>The record while it serves this timer; nothing once it went back to its pool.</summary>
    public T? Live => record is not null && record.generation == generation ? record : null;

    public T? Record => record;

    public bool IsCancelled => Live?.isCancelled ?? false;

    public bool IsFinished => Live?.isFinished ?? true;

    public string? Tag => Live?.tag;

    public void SetTag(string? tag)
    {
        if (Live is { } live)
        {
            live.tag = tag;
        }
    }

    public void Cancel() => Live?.Cancel();

    public bool Equals(PooledRecordRef<T> other) => ReferenceEquals(record, other.record) && generation == other.generation;

    public override bool Equals(object? obj) => obj is PooledRecordRef<T> other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(record, generation);
}
