using Engine;

namespace Tolm.Core;

/// <summary>
/// The sum of several stat collections (a character's equipment, skills and upgrades), read as one. It caches nothing:
/// every read sums the parts as they are now.
/// </summary>
/// <remarks>
/// Main thread only. It owns nothing of its parts. Combined with the change hook, it holds one subscription per part
/// and re-raises the part's changes as its own; <see cref="Dispose"/> drops them all, which an owner that dies before
/// its parts (a character holding upgrades that live on) must call. Single values are summed straight from the parts;
/// <see cref="stats"/> builds a new snapshot, so a reader of many values takes one snapshot and reads it.
/// </remarks>
public class CombinedStatCollection : IReadableStatCollection, IDisposable
{
    /// <summary>The parts, in the order combined.</summary>
    public List<StatCollection> combinedCollections = [];

    // The parts this combination listens to, so that it can let exactly those go.
    private readonly List<StatCollection> hooked = [];
    private readonly IReadableStatCollection.ChangeEvent raise;

    public CombinedStatCollection()
    {
        raise = RaiseCollectionChanged;
    }

    /// <summary>Combines each collection in order, with the change hook.</summary>
    public CombinedStatCollection(List<StatCollection> collections)
        : this()
    {
        ArgumentNullException.ThrowIfNull(collections);
        foreach (var collection in collections)
        {
            Combine(collection);
        }
    }

    public event IReadableStatCollection.ChangeEvent? onCollectionChanged;

    /// <summary>A new collection holding the sum of the parts, in their order; changing it changes nothing in the parts.</summary>
    public UnsafeStatCollection stats
    {
        get
        {
            var sum = new UnsafeStatCollection();
            foreach (var part in combinedCollections)
            {
                sum.Combine(part, true);
            }

            return sum;
        }
    }

    /// <summary>The sum of the parts' entry counts: an id held by two parts counts twice.</summary>
    public virtual int Count
    {
        get
        {
            var count = 0;
            foreach (var part in combinedCollections)
            {
                count += part.Count;
            }

            return count;
        }
    }

    public virtual void RaiseCollectionChanged() => onCollectionChanged?.Invoke();

    public virtual bool HasStat(string id)
    {
        foreach (var part in combinedCollections)
        {
            if (part.HasStat(id))
            {
                return true;
            }
        }

        return false;
    }

    public virtual Stat? GetStat(string id) => StatDatabase.Get(id);

    /// <summary>The sum over the parts in their order, as the snapshot would hold it; 0 when no part holds the id.</summary>
    public virtual double GetStatValue(string id)
    {
        var sum = 0d;
        var found = false;
        foreach (var part in combinedCollections)
        {
            if (part.stats.TryGetValue(id, out var value))
            {
                sum = found ? sum + value : value;
                found = true;
            }
        }

        return sum;
    }

    public virtual double GetStatValueAsPercentage(string id) => GetStatValue(id) / 100;

    public virtual double GetStatValueAsPercentageDt(string id) => (GetStatValue(id) / 100) + 1;

    public virtual string GetStatAffectString(string id) => Stat.RoundedAffectString(GetStat(id), GetStatValue(id));

    public virtual string GetCompleteAffectString() => stats.GetCompleteAffectString();

    /// <summary>
    /// Appends the collection; with <paramref name="combineChangeHook"/> its changes are raised as this combination's.
    /// A collection already combined is refused with a warning. Combining raises nothing by itself.
    /// </summary>
    public virtual CombinedStatCollection Combine(StatCollection collection, bool combineChangeHook = true)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (combinedCollections.Contains(collection))
        {
            Debug.LogWarning("Tried to combine the same stat collection more than once, ignoring the duplicate");
            return this;
        }

        combinedCollections.Add(collection);
        if (combineChangeHook)
        {
            collection.onCollectionChanged += raise;
            hooked.Add(collection);
        }

        return this;
    }

    /// <summary>Stops listening to every part; the parts stay combined and readable.</summary>
    public void Dispose()
    {
        foreach (var part in hooked)
        {
            part.onCollectionChanged -= raise;
        }

        hooked.Clear();
    }
}
