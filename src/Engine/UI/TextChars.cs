namespace Engine;

/// <summary>
/// A text component's characters when they were set from a span: kept in a buffer of its own, so a number shown anew
/// makes no string. The string is made only when it is asked for, and then holds the text again.
/// </summary>
/// <remarks>A mutable struct: keep it in a field and call it there.</remarks>
internal struct TextChars
{
    private char[]? buffer;
    private int length;
    private bool held;

    /// <summary>Counts every change of the text, however it was set: layouts kept from an older text are stale.</summary>
    public int Version { get; private set; }

    /// <summary>The text, from the buffer or from <paramref name="text"/>, the component's string.</summary>
    public readonly ReadOnlyMemory<char> Current(string text) => held ? buffer.AsMemory(0, length) : text.AsMemory();

    /// <summary>Takes <paramref name="chars"/> as the text; the same characters again change nothing.</summary>
    public void Set(string text, ReadOnlySpan<char> chars)
    {
        if (Current(text).Span.SequenceEqual(chars))
        {
            return;
        }

        if (buffer == null || buffer.Length < chars.Length)
        {
            buffer = new char[Math.Max(chars.Length, 32)];
        }

        chars.CopyTo(buffer);
        length = chars.Length;
        held = true;
        Version++;
    }

    /// <summary>Sets the component's string, which holds the text from now on.</summary>
    public void Assign(ref string text, string value)
    {
        if (held || !ReferenceEquals(text, value))
        {
            text = value;
            held = false;
            Version++;
        }
    }

    /// <summary>Brings the component's string up to date, making it if the buffer holds the text.</summary>
    public void Settle(ref string text)
    {
        if (held)
        {
            text = new string(buffer!, 0, length);
            held = false;
        }
    }
}
