using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>Reads an amount from a saved record, refusing what no amount can be.</summary>
internal static class StoredAmount
{
    /// <summary>
    /// A number, or a text holding a finite number; null (what the writer makes of a non-finite number) and an absent
    /// member read as 0. Anything else throws <see cref="FormatException"/>, so the record counts as unreadable instead
    /// of loading a wrong amount that the next save would make permanent.
    /// </summary>
    public static double Read(JSONNode node, string type)
    {
        var value = node switch
        {
            JSONNumber number => number.Number,
            JSONString text when double.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ when node.IsNull => 0,
            _ => double.NaN,
        };

        return double.IsFinite(value)
            ? value
            : throw new FormatException($"the amount of \"{type}\" is not a finite number: {node}");
    }

    /// <summary>The record of a module or quantity must be an object of amounts.</summary>
    public static JSONObject RequireObject(JSONNode data, string what) =>
        data as JSONObject ?? throw new FormatException($"{what} holds a JSON {data.Kind} where an object of amounts belongs");
}
