/*
 * Builds the text before taking the lock, marking warnings and errors with a prefix, then writes
 * it to the stream the level selects.
 */
namespace Engine;

/// <summary>Writes the log to standard output, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Static because the console belongs to the whole process: separate sinks on different threads
    /// must still take turns.
    /// </summary>
    private static readonly Lock Gate = new();

    public void Write(in LogEntry entry)
    {
        var text = entry.Level switch
        {
            LogLevel.Info => entry.ToString(),
            LogLevel.Warning => "Warning: " + entry,
            _ => "Error: " + entry,
        };
        lock (Gate)
        {
#pragma warning disable RS0030 // the console sink is the one writer of the console
            if (entry.Level >= LogLevel.Error)
            {
                Console.Error.WriteLine(text);
            }
            else
            {
                Console.Out.WriteLine(text);
            }
#pragma warning restore RS0030
        }
    }
}
