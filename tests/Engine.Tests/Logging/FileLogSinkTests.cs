using Engine;

namespace Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(root, "data", "log.txt");

    [Fact]
    public void Each_run_starts_a_fresh_log_and_keeps_only_the_run_before()
    {
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var sink = new FileLogSink(LogPath);
            sink.Write(new LogEntry(LogLevel.Info, run + " run", null, null, 0));
        }

        Assert.Equal(["[0] Info: third run"], File.ReadAllLines(LogPath));
        Assert.Equal(["[0] Info: second run"], File.ReadAllLines(Path.Combine(root, "data", "log.previous.txt")));
    }

    [Fact]
    public void A_run_that_logs_without_end_stops_at_the_limit_with_one_line_saying_so()
    {
        using (var sink = new FileLogSink(LogPath, maximumBytes: 1000))
        {
            for (var i = 0; i < 500; i++)
            {
                sink.Write(new LogEntry(LogLevel.Warning, $"entry {i}", null, null, i));
            }
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.True(new FileInfo(LogPath).Length < 1200, $"{new FileInfo(LogPath).Length} bytes");
        Assert.Equal("[0] Warning: entry 0", lines[0]);
        Assert.StartsWith("The log reached 1000 bytes", lines[^1], StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
