namespace Engine;

/// <summary>One line of the engine log. <see cref="Context"/> is the object the line is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, EngineObject? Context, int Frame)
{
    public override string ToString() => Exception is null ? Message : $"{Message}\n{Exception}";
}
