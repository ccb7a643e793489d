namespace Tolm.Core;

/// <summary>The stats, found by their dotted ids ("critical.chance").</summary>
public class StatDatabase : BaseScriptableTypeDatabase<Stat>
{
    /// <summary><paramref name="count"/> different stat templates of the registered database, in the order they were drawn; none for 0 or less.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More stats are asked for than the database holds (none without a database).</exception>
    public static List<Stat> GetRandomStats(int count)
    {
        var database = instance;
        var pool = database != null ? new List<Stat>(database.list) : [];
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, pool.Count);
        var result = new List<Stat>(Math.Max(count, 0));
        for (var i = 0; i < count; i++)
        {
            result.Add(pool.RemoveRandomItem()!);
        }

        return result;
    }
}
