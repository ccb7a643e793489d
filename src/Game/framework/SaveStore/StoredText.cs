using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>
/// Text forms of values that are stored (or shown) by themselves: the general format with at most 15 significant
/// digits for doubles and 7 for singles, no group separators.
/// </summary>
internal static class StoredText
{
    public static string Format<T>(T value, IFormatProvider culture) => value switch
    {
        null => "",
        string text => text,
        double number => JSONNumber.Format(number, culture),
        float number => number.ToString("G7", culture),
        IFormattable formattable => formattable.ToString(null, culture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Whole numbers take an optional sign and digits; floating-point numbers also a decimal point and an exponent.
    /// Group separators are refused: the store never writes them, and "1,5" must not quietly read as 15.
    /// </summary>
    public static T Parse<T>(string text, IFormatProvider culture)
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        object value = type switch
        {
            _ when type == typeof(string) => text,
            _ when type == typeof(double) => double.Parse(text, NumberStyles.Float, culture),
            _ when type == typeof(float) => float.Parse(text, NumberStyles.Float, culture),
            _ when type == typeof(decimal) => decimal.Parse(text, NumberStyles.Float, culture),
            _ when type.IsEnum => Enum.Parse(type, text),
            _ => Convert.ChangeType(text, type, culture),
        };
        return (T)value;
    }
}
