/*
 * Appends entries to a list under a lock, while the filters run on the copy that Entries takes.
 */
namespace Engine;

/// <summary>Keeps every entry in memory, for tests to read.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                // The copy lets a caller enumerate while other threads log; a later Write or Clear
                // does not change it.
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level >= LogLevel.Error);

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
