using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (a server's answer) cut to a length one log line can carry: a hostile or broken server can send
/// megabytes, and a log entry holds all it is given.
/// </summary>
public static class LogExcerpt
{
    /// <summary>Characters kept unless a caller says otherwise.</summary>
    public const int DefaultLength = 2000;

    /// <summary>The text, or its first <paramref name="maxLength"/> characters and a note of how many more there were.</summary>
    public static string Of(string? text, int maxLength = DefaultLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (text is null || text.Length <= maxLength)
        {
            return text ?? "";
        }

        var kept = Keep(text, maxLength);
        return kept + "... (" + (text.Length - kept.Length).ToString("N0", CultureInfo.InvariantCulture) + " more characters)";
    }

    /// <summary>UTF-8 bytes as text, decoding no more of them than the excerpt needs.</summary>
    public static string Of(byte[]? utf8, int maxLength = DefaultLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (utf8 is null || utf8.Length == 0)
        {
            return "";
        }

        // No character takes more than four bytes, so this many bytes always hold the excerpt.
        var head = (int)Math.Min(utf8.Length, (long)maxLength * 4);
        var text = Encoding.UTF8.GetString(utf8, 0, head);
        if (head == utf8.Length && text.Length <= maxLength)
        {
            return text;
        }

        var kept = Keep(text, maxLength);
        var rest = utf8.Length - Encoding.UTF8.GetByteCount(kept);
        return kept + "... (" + rest.ToString("N0", CultureInfo.InvariantCulture) + " more bytes)";
    }

    // Never ends on half a surrogate pair.
    private static string Keep(string text, int maxLength)
    {
        var length = Math.Min(maxLength, text.Length);
        if (length > 0 && length < text.Length && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        return text[..length];
    }
}
