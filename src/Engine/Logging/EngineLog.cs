namespace Engine;

/// <summary>The log of one engine instance and its sinks.</summary>
public sealed class EngineLog
{
    private readonly Lock gate = new();
    private ILogSink[] sinks = [];
    private readonly Func<int> frame;

    internal EngineLog(Func<int> frame)
    {
        this.frame = frame;
    }

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Logs an exception with its type, message and stack, as every engine callback guard does.</summary>
    public void WriteException(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Exception, ExceptionMessage(exception), exception, context);

    internal static string ExceptionMessage(Exception exception) => $"{exception.GetType().Name}: {exception.Message}";

    public void Write(LogLevel level, string message, Exception? exception = null, EngineObject? context = null)
    {
        var entry = new LogEntry(level, message, exception, context, frame());
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink must not take the log down with it.
            }
        }
    }
}
