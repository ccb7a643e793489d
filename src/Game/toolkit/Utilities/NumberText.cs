using System.Globalization;
using Engine;

/// <summary>
/// A number between a prefix and a suffix (invariant culture), shown by a label from its own characters: a distance
/// or an amount that changes from one ride to the next makes no string.
/// </summary>
internal static class NumberText
{
    public static void Show<T>(Text? text, string prefix, T number, string suffix)
        where T : ISpanFormattable
    {
        if (text != null)
        {
            Span<char> chars = stackalloc char[64];
            text.SetText(Format(chars, prefix, number, suffix));
        }
    }

    public static void Show<T>(TextMesh? text, string prefix, T number, string suffix)
        where T : ISpanFormattable
    {
        if (text != null)
        {
            Span<char> chars = stackalloc char[64];
            text.SetText(Format(chars, prefix, number, suffix));
        }
    }

    // The number formats itself in place: through an interpolation handler a value type may be boxed.
    private static ReadOnlySpan<char> Format<T>(Span<char> chars, string prefix, T number, string suffix)
        where T : ISpanFormattable
    {
        if (prefix.Length < chars.Length && number.TryFormat(chars[prefix.Length..], out var written, default, CultureInfo.InvariantCulture))
        {
            var end = prefix.Length + written;
            if (end + suffix.Length <= chars.Length)
            {
                prefix.CopyTo(chars);
                suffix.CopyTo(chars[end..]);
                return chars[..(end + suffix.Length)];
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{number}{suffix}");
    }
}
