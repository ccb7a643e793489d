namespace Engine;

/// <summary>Text that is not one well-formed JSON value.</summary>
public sealed class JSONParseException : FormatException
{
    public JSONParseException(string message, long position, Exception? inner = null)
        : base($"{message} (at byte {position})", inner)
    {
        Position = position;
    }

    /// <summary>Byte offset into the UTF-8 text where reading stopped.</summary>
    public long Position { get; }
}
