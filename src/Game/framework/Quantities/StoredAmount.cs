using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>Reads amounts from a saved record, telling a wrong shape (unreadable record) from a refused amount.</summary>
internal static class StoredAmount
{
    /// <summary>
    /// A number, or a text read as one; null (what the writer makes of a non-finite number) reads as 0. A text that
    /// holds no finite number reads as NaN, for the caller to refuse as it refuses every non-finite amount. An object,
    /// array or boolean throws <see cref="FormatException"/>: the record has the wrong shape and counts as unreadable.
    /// </summary>
    public static double Read(JSONNode node, string type) => node switch
    {
        JSONNumber number => number.Number,
        JSONString text => double.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && double.IsFinite(parsed) ? parsed : double.NaN,
        _ when node.IsNull => 0,
        _ => throw new FormatException($"the amount of \"{type}\" is a JSON {node.Kind}: {node}"),
    };

    /// <summary>
    /// The largest amount whose every whole number a double holds exactly: above it a payout of a few coins changes
    /// nothing, so no stored amount may lie beyond it.
    /// </summary>
    public const double MaxAmount = 9007199254740992; // 2^53

    /// <summary>
    /// False, after logging the error, for a stored amount the game cannot hold: no finite number, below 0 or above
    /// <see cref="MaxAmount"/>.
    /// </summary>
    public static bool IsUsable(double amount, JSONNode stored, string type)
    {
        var problem = !double.IsFinite(amount) ? "is not a finite number"
            : amount < 0 ? "is below 0"
            : amount > MaxAmount ? "is more than the game can count in whole units (" + MaxAmount.ToString("R", CultureInfo.InvariantCulture) + ")"
            : null;
        if (problem is null)
        {
            return true;
        }

        Debug.LogError("The stored amount of \"" + type + "\" was refused: " + stored + " " + problem + ".");
        return false;
    }

    /// <summary>
    /// The record of a module must be an object, and each member that <paramref name="counts"/> (all by default) an
    /// amount; anything else throws <see cref="FormatException"/>.
    /// </summary>
    public static JSONObject RequireAmounts(JSONNode data, string what, Func<string, bool>? counts = null)
    {
        var record = data as JSONObject ?? throw new FormatException($"{what} holds a JSON {data.Kind} where an object of amounts belongs");
        foreach (var name in record.Keys)
        {
            if (counts is null || counts(name))
            {
                Read(record[name], name);
            }
        }

        return record;
    }
}
