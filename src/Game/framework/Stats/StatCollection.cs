namespace Tolm.Core;

/// <summary>A stat collection that raises <see cref="onCollectionChanged"/> on every change asked to raise.</summary>
/// <remarks>Main thread only; subscribers are called in the changing call.</remarks>
public class StatCollection : UnsafeStatCollection, IReadableStatCollection
{
    public StatCollection()
    {
    }

    /// <summary>Uses <paramref name="stats"/> itself, not a copy.</summary>
    public StatCollection(OrderedDictionary<string, double> stats)
        : base(stats)
    {
    }

    public StatCollection(List<StatValue> values)
        : base(values)
    {
    }

    public event IReadableStatCollection.ChangeEvent? onCollectionChanged;

    public override void RaiseCollectionChanged() => onCollectionChanged?.Invoke();

    /// <summary>The base's combine, returning this collection.</summary>
    public StatCollection Combine(StatCollection collection, bool invokeChangedEvent = true)
    {
        base.Combine(collection, invokeChangedEvent);
        return this;
    }
}
