using Engine;

/// <summary>
/// The timed status effects of one health module: entries keyed by type and source, each ending by itself after its
/// duration on the delayed-call scheduler (real time, so they run on while the game is slowed or paused).
/// </summary>
/// <remarks>
/// Main thread only. At most one entry per type and source; <see cref="onBeginAffect"/> and <see cref="onFinishAffect"/>
/// mark the moments a type becomes present and is no longer present.
/// </remarks>
public sealed partial class DamageableAffects
{
    public Action<Type> onBeginAffect = static _ => { };

    public Action<Type> onFinishAffect = static _ => { };

    /// <summary>The entries, in order of first application.</summary>
    public List<Affector> affectors = [];

    /// <summary>
    /// Applies an effect for <paramref name="time"/> seconds. Applied again from the same source, it runs a full new
    /// duration from now and keeps its first dealer and value; from another source it is a second entry of the type.
    /// </summary>
    public void ApplyAffect(GameCharacter? dealer, Type affect, float time, double affectValue = 0, string source = "")
    {
        source ??= "";
        var index = IndexOf(affect, source);
        if (index >= 0)
        {
            var entry = affectors[index];
            entry.timer.Cancel();
            entry.timer = ScheduleEnd(affect, source, time);
            entry.expiry = Time.GameTime + time;
            affectors[index] = entry;
            return;
        }

        var typeWasPresent = HasAffect(affect);
        affectors.Add(new Affector
        {
            dealer = dealer,
            affect = affect,
            expiry = Time.GameTime + time,
            value = affectValue,
            source = source,
            timer = ScheduleEnd(affect, source, time),
        });
        if (!typeWasPresent)
        {
            onBeginAffect(affect);
        }
    }

    public bool HasAffect(Type affect) => IndexOf(affect, null) >= 0;

    public bool HasAffect(Type affect, string source) => IndexOf(affect, source ?? "") >= 0;

    /// <summary>The largest value among the entries of the type; 0 when there is none.</summary>
    public double GetHighestAffectValue(Type affect) => Extreme(affect, highest: true);

    /// <summary>The smallest value among the entries of the type; 0 when there is none.</summary>
    public double GetLowestAffectValue(Type affect) => Extreme(affect, highest: false);

    /// <summary>Removes the entry of that type and source; false when there is none.</summary>
    public bool RemoveAffect(Type affect, string source) => RemoveAt(IndexOf(affect, source ?? ""));

    /// <summary>Removes the first entry of the type, whatever its source; false when there is none.</summary>
    public bool RemoveAffect(Type affect) => RemoveAt(IndexOf(affect, null));

    /// <summary>Ends every effect now: no timer of theirs fires later, and each type present finishes once, in order of its first entry.</summary>
    public void RemoveAllAffects()
    {
        var types = new List<Type>();
        foreach (var entry in affectors)
        {
            entry.timer.Cancel();
            if (!types.Contains(entry.affect))
            {
                types.Add(entry.affect);
            }
        }

        affectors.Clear();
        foreach (var type in types)
        {
            onFinishAffect(type);
        }
    }

    // The end removes only the entry it was scheduled for: a cancel made in the frame of scheduling does not reach
    // the scheduler yet, and an entry removed or applied again since has a timer of its own.
    private CInvoker.CallHandle ScheduleEnd(Type affect, string source, float time)
    {
        CInvoker.CallHandle? handle = null;
        handle = CInvoker.InvokeDelayedCancelable(
            () =>
            {
                var index = IndexOf(affect, source);
                if (index >= 0 && ReferenceEquals(affectors[index].timer, handle))
                {
                    RemoveAt(index);
                }
            },
            time);
        return handle;
    }

    private bool RemoveAt(int index)
    {
        if (index < 0)
        {
            return false;
        }

        var entry = affectors[index];
        affectors.RemoveAt(index);

        // The end of an entry removed early must not cut short the same effect applied again later.
        entry.timer.Cancel();
        if (!HasAffect(entry.affect))
        {
            onFinishAffect(entry.affect);
        }

        return true;
    }

    // The first entry of the type, and of the source when one is given.
    private int IndexOf(Type affect, string? source)
    {
        for (var i = 0; i < affectors.Count; i++)
        {
            var entry = affectors[i];
            if (entry.affect == affect && (source is null || string.Equals(entry.source, source, StringComparison.Ordinal)))
            {
                return i;
            }
        }

        return -1;
    }

    private double Extreme(Type affect, bool highest)
    {
        var found = false;
        var result = 0d;
        foreach (var entry in affectors)
        {
            if (entry.affect != affect)
            {
                continue;
            }

            if (!found || (highest ? entry.value > result : entry.value < result))
            {
                result = entry.value;
            }

            found = true;
        }

        return result;
    }
}
