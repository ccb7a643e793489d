using System.Text;

namespace Engine;

/// <summary>
/// Writes the log to a text file, one entry per line, flushed at once so a crash keeps what came before. Each run
/// starts the file afresh and keeps the run before beside it (<see cref="PreviousPath"/>); a run's file stops growing
/// at <see cref="MaximumBytes"/>, so the log never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How large one run's log grows by default: far beyond a normal run, well short of a full disk.</summary>
    public const long DefaultMaximumBytes = 8 * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly StreamWriter writer;
    private long written;
    private bool full;
    private char[] buffer = new char[256];

    public FileLogSink(string path, long maximumBytes = DefaultMaximumBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maximumBytes);
        Path = path;
        MaximumBytes = maximumBytes;
        PreviousPath = System.IO.Path.ChangeExtension(path, ".previous" + System.IO.Path.GetExtension(path));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var mode = FileMode.Create;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, PreviousPath, overwrite: true);
            }
        }
        catch (IOException)
        {
            // Held open elsewhere (a second engine on the same folder): add to it rather than lose what it holds.
            mode = FileMode.Append;
        }

        var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite);
        written = stream.Length;
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>The log of the run before this one.</summary>
    public string PreviousPath { get; }

    public long MaximumBytes { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (full)
            {
                return;
            }

            var line = Format(entry);

            var size = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (written + size > MaximumBytes)
            {
                full = true;
                writer.WriteLine($"The log reached {MaximumBytes} bytes; the rest of this run is not written here.");
                return;
            }

            written += size;
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    // A line without an exception is formatted into a kept buffer: a game that logs now and then writes no garbage.
    private ReadOnlySpan<char> Format(in LogEntry entry)
    {
        if (entry.Exception is not null)
        {
            return $"[{entry.Frame}] {entry.Level}: {entry}";
        }

        int length;
        while (!buffer.AsSpan().TryWrite($"[{entry.Frame}] {entry.Level}: {entry.Message}", out length))
        {
            buffer = new char[buffer.Length * 2];
        }

        return buffer.AsSpan(0, length);
    }
}
