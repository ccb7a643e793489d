using Engine;

/// <summary>Random picks and shuffles on lists, from the engine's random generator, and a safe remove-all for dictionaries.</summary>
/// <remarks>Main thread only (the engine's random generator is per engine).</remarks>
public static class IListExtensions
{
    /// <summary>The item at a uniform random index; the default of the type for an empty list.</summary>
    public static T? RandomItem<T>(this IList<T> list) => list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>Up to <paramref name="count"/> items in random order, no position picked twice; the list is not changed.</summary>
    public static List<T> RandomItems<T>(this IList<T> list, int count)
    {
        var copy = new List<T>(list);
        var result = new List<T>(Math.Clamp(count, 0, copy.Count));
        for (var i = 0; i < count && copy.Count > 0; i++)
        {
            var item = copy[GameRandom.Range(0, copy.Count)];
            result.Add(item);
            copy.Remove(item);
        }

        return result;
    }

    /// <summary>Removes and returns the item at a uniform random index; the default of the type, and no change, for an empty list.</summary>
    public static T? RemoveRandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            return default;
        }

        var index = GameRandom.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Shuffles in place (forward Fisher-Yates).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Removes every entry that <paramref name="match"/> picks, testing the keys as they stood at the start, in that order.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<TKey, TValue, bool> match)
    {
        foreach (var key in dictionary.Keys.ToArray())
        {
            // A match may already have removed a later key.
            if (dictionary.TryGetValue(key, out var value) && match(key, value))
            {
                dictionary.Remove(key);
            }
        }
    }
}
