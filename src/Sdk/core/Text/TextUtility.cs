/*
 * Changes the letter case of displayed text and detects right-to-left characters. The shorter
 * overloads pass on to the fullest one, and ToCase chooses the conversion from the format; a null
 * culture means the current one. Detection walks a text by code point in IsAnyCharacterRightToLeft
 * and looks each one up in the fixed range table through IsCharacterRAndAlCat. Nothing is changed
 * between calls, so the methods can be called in any order.
 */
using System.Globalization;
using System.Text;

namespace Maltrove.Utility;

/// <summary>Case formats for displayed text, and whether a text holds right-to-left letters.</summary>
public static class TextUtility
{
    /// <summary>The code points of the bidirectional classes R and AL, as inclusive ranges in ascending order.</summary>
    private static readonly (int First, int Last)[] RightToLeft =
    [
        (0x05BE, 0x05BE), (0x05C0, 0x05C0), (0x05C3, 0x05C3), (0x05C6, 0x05C6), (0x05D0, 0x05EA), (0x05F0, 0x05F4),
        (0x0608, 0x0608), (0x060B, 0x060B), (0x060D, 0x060D), (0x061B, 0x061B), (0x061E, 0x064A), (0x066D, 0x066F),
        (0x0671, 0x06D5), (0x06E5, 0x06E6), (0x06EE, 0x06EF), (0x06FA, 0x070D), (0x0710, 0x0710), (0x0712, 0x072F),
        (0x074D, 0x07A5), (0x07B1, 0x07B1), (0x07C0, 0x07EA), (0x07F4, 0x07F5), (0x07FA, 0x07FA), (0x0800, 0x0815),
        (0x081A, 0x081A), (0x0824, 0x0824), (0x0828, 0x0828), (0x0830, 0x083E), (0x0840, 0x0858), (0x085E, 0x085E),
        (0x200F, 0x200F), (0xFB1D, 0xFB1D), (0xFB1F, 0xFB28), (0xFB2A, 0xFB36), (0xFB38, 0xFB3C), (0xFB3E, 0xFB3E),
        (0xFB40, 0xFB41), (0xFB43, 0xFB44), (0xFB46, 0xFBC1), (0xFBD3, 0xFD3D), (0xFD50, 0xFD8F), (0xFD92, 0xFDC7),
        (0xFDF0, 0xFDFC), (0xFE70, 0xFE74), (0xFE76, 0xFEFC), (0x10800, 0x10805), (0x10808, 0x10808), (0x1080A, 0x10835),
        (0x10837, 0x10838), (0x1083C, 0x1083C), (0x1083F, 0x10855), (0x10857, 0x1085F), (0x10900, 0x1091B),
        (0x10920, 0x10939), (0x1093F, 0x1093F), (0x10A00, 0x10A00), (0x10A10, 0x10A13), (0x10A15, 0x10A17),
        (0x10A19, 0x10A33), (0x10A40, 0x10A47), (0x10A50, 0x10A58), (0x10A60, 0x10A7F), (0x10B00, 0x10B35),
        (0x10B40, 0x10B55), (0x10B58, 0x10B72), (0x10B78, 0x10B7F),
    ];

    public static string ToCase(string item, TextCaseFormat format) => ToCase(item, format, null);

    public static string ToCase(string item, TextCaseFormat format, CultureInfo? culture)
    {
        culture ??= CultureInfo.CurrentCulture;
        // Null input is treated differently by format: Raw and SentenceCase hand it back, while
        // the other supported formats throw.
        return format switch
        {
            TextCaseFormat.Raw => item,
            TextCaseFormat.UpperCase => item.ToUpper(culture),
            TextCaseFormat.LowerCase => item.ToLower(culture),
            TextCaseFormat.SentenceCase => ToSentenceCase(item, '.', culture),
            TextCaseFormat.TitleCase => ToTitleCase(item, culture),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unsupported TextCaseFormat"),
        };
    }

    public static string ToSentenceCase(string item) => ToSentenceCase(item, '.', null);

    public static string ToSentenceCase(string item, char delimiter) => ToSentenceCase(item, delimiter, null);

    public static string ToSentenceCase(string item, CultureInfo? culture) => ToSentenceCase(item, '.', culture);

    /// <summary>Each sentence starts with a capital and goes on in lower case; the spaces after each delimiter stay.</summary>
    public static string ToSentenceCase(string item, char delimiter, CultureInfo? culture)
    {
        if (string.IsNullOrEmpty(item))
        {
            return item;
        }

        culture ??= CultureInfo.CurrentCulture;
        // Outer whitespace is lost here, so the result can be shorter than the input.
        var text = item.Trim();
        if (text.Length == 0)
        {
            return text;
        }

        var pieces = text.Split(delimiter);
        // Split leaves an empty last piece when the text ends with the delimiter. That piece is
        // dropped and every remaining one gets its delimiter back: "a.b." splits into "a", "b" and
        // "", two are kept, and the result is "A.B.".
        var endsWithDelimiter = text[^1] == delimiter;
        var count = endsWithDelimiter ? pieces.Length - 1 : pieces.Length;
        var result = new StringBuilder(text.Length);
        for (var p = 0; p < count; p++)
        {
            var piece = pieces[p];
            var first = 0;
            // Skips leading whitespace to find the letter to capitalise: "hello WORLD. foo" has
            // the pieces "hello WORLD" and " foo" and becomes "Hello world. Foo".
            while (first < piece.Length && char.IsWhiteSpace(piece[first]))
            {
                first++;
            }

            // A piece that is empty or all whitespace adds no text of its own, but its delimiter
            // is still written below. So "Wait..." keeps its three dots, and "a. .b" becomes
            // "A..B".
            if (first < piece.Length)
            {
                result.Append(piece, 0, first)
                    .Append(char.ToUpper(piece[first], culture))
                    .Append(piece[(first + 1)..].ToLower(culture));
            }

            if (endsWithDelimiter || p < count - 1)
            {
                result.Append(delimiter);
            }
        }

        return result.ToString();
    }

    public static string ToTitleCase(string item) => ToTitleCase(item, null);

    /// <summary>Lower case under <paramref name="culture"/>, then the current culture's title-case rules.</summary>
    public static string ToTitleCase(string item, CultureInfo? culture)
    {
        ArgumentNullException.ThrowIfNull(item);
        culture ??= CultureInfo.CurrentCulture;
        // Lowering first matters because TextInfo.ToTitleCase leaves words written wholly in
        // capitals as they are; "HELLO world" would otherwise keep its first word instead of
        // giving "Hello World".
        return CultureInfo.CurrentCulture.TextInfo.ToTitleCase(item.ToLower(culture));
    }

    /// <summary>Applies the case format only; the direction does not change the text.</summary>
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat) =>
        GetNonWrappedVisualStringFromBdiString(text, rightToLeft, caseFormat, null);

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo? cultureInfo) =>
        ToCase(text, caseFormat, cultureInfo);

    public static bool IsAnyCharacterRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            // A surrogate pair is one code point in two chars, so the index moves by two; stepping
            // by one would land on the low surrogate, which ConvertToUtf32 rejects.
            for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                // The first match ends the scan, so a malformed surrogate after it is never
                // reached.
                if (IsCharacterRAndAlCat(text, i))
                {
                    return true;
                }
            }
        }
        catch (ArgumentException e)
        {
            // ConvertToUtf32 throws on an unpaired surrogate. Such a char does not print legibly,
            // so the message also lists each UTF-16 unit in hexadecimal: 'A' followed by a lone
            // 0xD800 gives "41 D800".
            var units = string.Join(' ', text.Select(c => ((int)c).ToString("X", CultureInfo.InvariantCulture)));
            Exceptions.Throw(new InvalidOperationException(
                "Exception in Right-To-Left text validation.\nOriginal string:\n" + text + "\nHex string dump:\n" + units + "\nInner exception:\n" + e.Message, e));
        }

        return false;
    }

    /// <summary>Whether the code point starting at <paramref name="positionInText"/> is a right-to-left letter.</summary>
    public static bool IsCharacterRAndAlCat(string text, int positionInText)
    {
        // The position must lie inside the text and must not point at the second half of a pair;
        // otherwise this throws an ArgumentException or a type derived from it.
        var codePoint = char.ConvertToUtf32(text, positionInText);
        var low = 0;
        var high = RightToLeft.Length - 1;
        // Binary search, which holds only while the table stays ascending and its ranges do not
        // overlap. For 0x05D0 it probes entries 32, 15, 7, 3, 5 and then 4, whose range starts at
        // that value.
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var (first, last) = RightToLeft[middle];
            if (codePoint < first)
            {
                high = middle - 1;
            }
            else if (codePoint > last)
            {
                low = middle + 1;
            }
            else
            {
                // Both ends of a range count as hits. The table holds more than letters: the
                // invisible mark 0x200F matches as well.
                return true;
            }
        }

        // The bounds have crossed, so the code point lies in a gap between ranges or outside them
        // all, as 'A' (0x41) does below the first.
        return false;
    }
}
