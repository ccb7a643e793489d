namespace Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TemporaryFolder root = new();

    private string LogPath => Path.Combine(root.Path, "data", "log.txt");

    [Fact]
    public void EachRun_StartsAFreshLog_AndKeepsOnlyTheRunBefore()
    {
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var sink = new FileLogSink(LogPath);
            sink.Write(new LogEntry(LogLevel.Info, run + " run", null, null, 0));
        }

        Assert.Equal(["[0] Info: third run"], File.ReadAllLines(LogPath));
        Assert.Equal(["[0] Info: second run"], File.ReadAllLines(Path.Combine(root.Path, "data", "log.previous.txt")));
    }

    [Fact]
    public void ARunThatLogsWithoutEnd_StopsAtTheLimit_WithOneLineSayingSo()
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

    public void Dispose() => root.Dispose();
}
