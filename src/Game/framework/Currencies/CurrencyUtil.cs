using System.Globalization;

namespace Tolm.Core;

/// <summary>
/// The amount formatter: amounts of 1000 and more are shortened with a magnitude suffix (123456 -> 123.46k), every
/// rounding goes half to even, and the number is written in the current culture (general format, 15 digits).
/// </summary>
/// <remarks>
/// The suffix is chosen before rounding, so rounding may carry a value to 1000 of its magnitude (999999 -> 1000k).
/// Amounts below 1000, negative ones included, are never shortened.
/// </remarks>
public static class CurrencyUtil
{
    /// <summary>Entry k stands for 1000 to the power k + 1.</summary>
    public static string[] suffixes =
        ["k", "M", "B", "T", "Qd", "Qi", "Sx", "Sp", "Oc", "No", "Dc", "Ud", "Dd", "Td", "Qud", "Qid", "Sxd", "Spd", "Ocd", "Nod"];

    /// <summary>The symbol (when given), then the number, shortened with its suffix.</summary>
    public static string Format(double value, double decimalPlaces, string? symbol) =>
        FormatNumber(value, decimalPlaces, symbol, null);

    /// <summary>
    /// The prefix (when given), then the number; a magnitude suffix replaces the given suffix, which is written only
    /// after an unshortened number.
    /// </summary>
    public static string FormatNumber(double value, double decimalPlaces, string? prefix, string? suffix)
    {
        var k = Magnitude(value);
        var scale = Math.Pow(10, decimalPlaces);
        var number = k < 0
            ? Math.Round(value * scale, MidpointRounding.ToEven) / scale
            : Math.Round(value / (Factor(k) / scale), MidpointRounding.ToEven) / scale;
        var text = StoredText.Format(number, CultureInfo.CurrentCulture);
        return (prefix ?? "") + text + (k < 0 ? suffix ?? "" : suffixes[k]);
    }

    /// <summary>The magnitude suffix the formatter would write; empty below 1000.</summary>
    public static string GetSuffix(double value)
    {
        var k = Magnitude(value);
        return k < 0 ? "" : suffixes[k];
    }

    /// <summary>The factor a suffix stands for (ordinal match); 1 for any other text.</summary>
    public static double GetSuffixMultiplier(string? suffix)
    {
        for (var k = suffixes.Length - 1; k >= 0; k--)
        {
            if (string.Equals(suffixes[k], suffix, StringComparison.Ordinal))
            {
                return Factor(k);
            }
        }

        return 1;
    }

    private static double Factor(int k) => Math.Pow(10, 3 * (k + 1));

    // The largest k whose factor the value reaches; -1 for values below 1000, negatives and NaN.
    private static int Magnitude(double value)
    {
        for (var k = suffixes.Length - 1; k >= 0; k--)
        {
            if (value / Factor(k) >= 1)
            {
                return k;
            }
        }

        return -1;
    }
}
