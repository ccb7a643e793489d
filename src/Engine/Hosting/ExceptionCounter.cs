namespace Engine;

/// <summary>Counts exceptions reaching the log, so a run that hit one can say so in its exit code.</summary>
internal sealed class ExceptionCounter : ILogSink
{
    public int Count { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Exception)
        {
            Count++;
        }
    }
}
