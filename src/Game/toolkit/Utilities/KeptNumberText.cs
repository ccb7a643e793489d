using System.Globalization;
using System.Numerics;

/// <summary>
/// A number's text between a prefix and a suffix (invariant culture), made again only when the number changes: a
/// screen shown again and again often shows what it showed the last time.
/// </summary>
internal sealed class KeptNumberText<T>(string prefix, string suffix)
    where T : struct, IFloatingPointIeee754<T>
{
    private T shown;
    private string? text;

    public string For(T number)
    {
        // -0 reads "-0" and must not take the text of 0; NaN never equals itself and is made each time.
        if (text == null || number != shown || T.IsNegative(number) != T.IsNegative(shown))
        {
            shown = number;
            text = string.Create(CultureInfo.InvariantCulture, $"{prefix}{number}{suffix}");
        }

        return text;
    }
}
