/*
 * Builds the stats, database and collections that the stat tests share, and turns a collection
 * into comparable text. Database() must run before a test looks stats up by id.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Stats;

internal static class StatFixture
{
    /// <summary>A registered database of "damage" and "health" (additive) and "critical.damage" (multiplicative, "x" and no suffix).</summary>
    public static StatDatabase Database()
    {
        var go = new GameObject("Stats");
        // The object stays inactive while the list is filled, so the database comes into play
        // complete.
        go.SetActive(false);
        var database = go.AddComponent<StatDatabase>();
        database.list.Add(Stat("damage"));
        database.list.Add(Stat("health"));
        var critical = Stat("critical.damage", Tolm.Core.Stat.StackType.MULTIPLICATIVE);
        critical.prefix = "x";
        critical.suffix = "";
        database.list.Add(critical);
        go.SetActive(true);
        return database;
    }

    /// <summary>
    /// The default value spells out the full type name because in an expression the plain name Stat
    /// would mean this method.
    /// </summary>
    public static Stat Stat(string id, Stat.StackType stacking = Tolm.Core.Stat.StackType.ADDITIVE)
    {
        var stat = DataAsset.CreateInstance<Stat>();
        stat.type = id;
        stat.stackType = stacking;
        return stat;
    }

    public static StatCollection Collection(params (string Id, double Value)[] entries)
    {
        var collection = new StatCollection();
        foreach (var (id, value) in entries)
        {
            // SetStat replaces a value, so an id given twice keeps the last one.
            collection.SetStat(id, value, false);
        }

        return collection;
    }

    /// <summary>The entries as "id=value" in entry order.</summary>
    public static string Entries(UnsafeStatCollection collection) => string.Join(" ", collection.stats.Select(e => FormattableString.Invariant($"{e.Key}={e.Value}")));
}
