using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>Reads a level from a saved record, telling a wrong type (unreadable record) from a level out of range.</summary>
internal static class StoredLevel
{
    /// <summary>
    /// A number, or a text holding one, cut to its whole part as levels always were. A level outside 0 ..
    /// <paramref name="max"/> is clamped with a warning, so nothing stored can ask for more than the game allows (a
    /// track a thousand drops long); anything that is no number ("abc", {}, null) throws <see cref="FormatException"/>:
    /// the record counts as unreadable.
    /// </summary>
    public static int Read(JSONNode node, string what, int max)
    {
        var stored = node switch
        {
            JSONNumber number => number.Number,
            JSONString text when double.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => double.NaN,
        };
        if (!double.IsFinite(stored))
        {
            throw new FormatException($"the level of {what} is {node}, not a number");
        }

        stored = Math.Truncate(stored);
        if (stored >= 0 && stored <= max)
        {
            return (int)stored;
        }

        var clamped = (int)Math.Clamp(stored, 0, max);
        Debug.LogWarning($"The stored level {node} of {what} lies outside 0 .. {max}; it is read as {clamped}.");
        return clamped;
    }
}
