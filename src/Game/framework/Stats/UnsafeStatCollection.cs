using System.Text;
using Engine;

namespace Tolm.Core;

/// <summary>
/// Stat values by stat id, in the order their entries were first made, without a change event: the type of every sum
/// and scratch result. Reads of an absent id give 0.
/// </summary>
/// <remarks>
/// Main thread only. Adding by id, and combining, always add; only <see cref="AddStat(Stat, double, bool, bool)"/>
/// follows the stat's stacking type. Rebuilding from parts is meant to be silent with one raise at the end: clear,
/// combine and add without the event, then <see cref="RaiseCollectionChanged"/>; done so into a kept collection it
/// allocates nothing once the entries exist.
/// </remarks>
public class UnsafeStatCollection : IJsonSerializable
{
    /// <summary>The values by id; a collection built on a given map uses that very map.</summary>
    public OrderedDictionary<string, double> stats;

    public UnsafeStatCollection()
    {
        stats = new OrderedDictionary<string, double>(StringComparer.Ordinal);
    }

    /// <summary>Uses <paramref name="stats"/> itself, not a copy.</summary>
    public UnsafeStatCollection(OrderedDictionary<string, double> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        this.stats = stats;
    }

    /// <summary>Adds each value by id in list order, so here multiplicative stats add too; empty entries are skipped.</summary>
    public UnsafeStatCollection(List<StatValue> values)
        : this()
    {
        AddAll(values);
    }

    /// <summary>The ids in entry order, as a new list.</summary>
    public virtual List<string> statIDs => [.. stats.Keys];

    public virtual int Count => stats.Count;

    /// <summary>Nothing here; a <see cref="StatCollection"/> raises its event.</summary>
    public virtual void RaiseCollectionChanged()
    {
    }

    /// <summary>Adds to the stored value, or stores the value under a new entry; additive whatever the stat.</summary>
    public virtual void AddStat(string id, double value, bool invokeChangedEvent = true)
    {
        var index = stats.IndexOf(id);
        if (index >= 0)
        {
            stats.SetAt(index, stats.GetAt(index).Value + value);
        }
        else
        {
            stats.Add(id, value);
        }

        if (invokeChangedEvent)
        {
            RaiseCollectionChanged();
        }
    }

    /// <summary>Logs the complete affect string.</summary>
    public virtual void debug() => Debug.Log(GetCompleteAffectString());

    /// <summary>
    /// Rolls a whole value in the range (a single-precision draw, rounded up) and adds it by the stat; a negative roll
    /// is dropped when <paramref name="cullLessThanZero"/> is set, and a zero roll adds nothing.
    /// </summary>
    public virtual void RollStat(Stat.MinMaxValue roll, bool cullLessThanZero = true, bool invokeChangedEvent = true)
    {
        ArgumentNullException.ThrowIfNull(roll);
        var number = Roll(roll.minValue, roll.maxValue);
        if (number < 0 && cullLessThanZero)
        {
            return;
        }

        AddStat(roll.stat, number, true, invokeChangedEvent);
    }

    /// <summary>As the plain roll, then the whole number times the craft's luck is added, unrounded.</summary>
    public virtual void RollStat(Stat.MinMaxRarityValue roll, Crafting.Context context, bool cullLessThanZero = true, bool invokeChangedEvent = true)
    {
        ArgumentNullException.ThrowIfNull(roll);
        ArgumentNullException.ThrowIfNull(context);
        var number = Roll(roll.minValue, roll.maxValue);
        if (number < 0 && cullLessThanZero)
        {
            return;
        }

        AddStat(roll.stat, number * (double)context.luck, true, invokeChangedEvent);
    }

    /// <summary>
    /// Combines the value with the stored one by the stat's stacking type (multiplies or adds), or stores it under a new
    /// entry. With <paramref name="cullZero"/> a value of exactly 0 changes nothing and raises nothing.
    /// </summary>
    public virtual void AddStat(Stat? stat, double value, bool cullZero = true, bool invokeChangedEvent = true)
    {
        if (value == 0 && cullZero)
        {
            return;
        }

        var id = IdOf(stat);
        var index = stats.IndexOf(id);
        if (index < 0)
        {
            stats.Add(id, value);
        }
        else
        {
            var stored = stats.GetAt(index).Value;
            var multiply = stat != null && stat.stackType == Stat.StackType.MULTIPLICATIVE;
            stats.SetAt(index, multiply ? stored * value : stored + value);
        }

        if (invokeChangedEvent)
        {
            RaiseCollectionChanged();
        }
    }

    public virtual void SetStat(string id, double value, bool invokeChangedEvent = true)
    {
        stats[id] = value;
        if (invokeChangedEvent)
        {
            RaiseCollectionChanged();
        }
    }

    public virtual void SetStat(Stat? stat, double value, bool invokeChangedEvent = true) => SetStat(IdOf(stat), value, invokeChangedEvent);

    public virtual bool HasStat(string id) => stats.ContainsKey(id);

    /// <summary>The stat's asset in <see cref="StatDatabase"/>; the collection holds only numbers.</summary>
    public virtual Stat? GetStat(string id) => StatDatabase.Get(id);

    public virtual double GetStatValue(string id) => stats.TryGetValue(id, out var value) ? value : 0;

    public virtual double GetStatValueAsPercentage(string id) => GetStatValue(id) / 100;

    public virtual double GetStatValueAsPercentageDt(string id) => (GetStatValue(id) / 100) + 1;

    /// <summary>The stat's prefix, the value rounded half to even, its suffix: "+4%".</summary>
    public virtual string GetStatAffectString(string id) => Stat.RoundedAffectString(GetStat(id), GetStatValue(id));

    /// <summary>Each entry's affect string followed by "\n", in entry order; empty for an empty collection.</summary>
    public virtual string GetCompleteAffectString()
    {
        var text = new StringBuilder();
        foreach (var entry in stats)
        {
            text.Append(GetStatAffectString(entry.Key)).Append('\n');
        }

        return text.ToString();
    }

    public virtual void Clear(bool invokeChangedEvent = true)
    {
        stats.Clear();
        if (invokeChangedEvent)
        {
            RaiseCollectionChanged();
        }
    }

    /// <summary>Adds every entry of the other collection by id, in its entry order, then raises once if asked.</summary>
    public virtual UnsafeStatCollection Combine(UnsafeStatCollection collection, bool invokeChangedEvent = true)
    {
        ArgumentNullException.ThrowIfNull(collection);

        // By index over a count taken first: combining a collection with itself doubles it instead of failing mid-walk.
        var source = collection.stats;
        var count = source.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = source.GetAt(i);
            AddStat(entry.Key, entry.Value, false);
        }

        if (invokeChangedEvent)
        {
            RaiseCollectionChanged();
        }

        return this;
    }

    /// <summary>Adds the list as the list constructor does, then raises once if asked.</summary>
    public virtual UnsafeStatCollection Combine(List<StatValue> values, bool invokeChangedEvent = true) =>
        Combine(new UnsafeStatCollection(values), invokeChangedEvent);

    /// <summary>An array of {"stat": id, "value": number} in entry order.</summary>
    public virtual JSONNode SerializeJSON()
    {
        var array = new JSONArray();
        foreach (var entry in stats)
        {
            array.Add(new JSONObject { ["stat"] = entry.Key, ["value"] = entry.Value });
        }

        return array;
    }

    /// <summary>
    /// Replaces the entries with the array's, adding by id in order, so repeated ids sum; a change event per element.
    /// A node that is not an array (no stats stored) leaves the collection as it is.
    /// </summary>
    public virtual void DeserializeJSON(JSONNode data)
    {
        if (data == null || !data.IsArray)
        {
            return;
        }

        Clear(false);
        foreach (var element in data.Children)
        {
            AddStat(element["stat"].Value, element["value"].AsDouble, true);
        }
    }

    // A stat missing from the data is stored under "NONE", as its reference would name it.
    private static string IdOf(Stat? stat) => stat != null && !string.IsNullOrEmpty(stat.type) ? stat.type : BaseTypeReference.None;

    private static int Roll(double min, double max) => (int)MathF.Ceiling(GameRandom.Range((float)min, (float)max));

    private void AddAll(List<StatValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var value in values)
        {
            if (value != null)
            {
                AddStat(IdOf(value.stat), value.value, true);
            }
        }
    }
}
