/*
 * Runs a FileLogSink against real files in a temporary folder and reads them back, to fix how runs
 * rotate, where the size limit bites and what a line costs. The tests close the sink before
 * reading, by a using block or by the using declaration inside the loop. xUnit makes a new
 * instance for each test, so no log carries over from one to the next.
 */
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
            // The declaration closes the sink at the end of each pass, so the next one can set
            // log.txt aside. After three passes log.txt holds "third", log.previous.txt "second",
            // and "first" is gone.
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
            // 500 entries of 20 or more bytes come to over 10,000, far past the limit. The bound
            // of 1200 below leaves room for the closing notice on top of the 1000.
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

    /// <remarks>A game logs now and then in the middle of play; a plain line costs no garbage, a long one is written whole.</remarks>
    [Fact]
    public void PlainLines_AreWrittenWithoutGarbage_LongAndExceptionLinesWhole()
    {
        var longText = new string('x', 1000);
        var failure = new InvalidOperationException("broken");
        using (var sink = new FileLogSink(LogPath))
        {
            var line = new LogEntry(LogLevel.Info, "Camera finished following", null, null, 628);
            // One write goes ahead of the measurement so that one-time allocations are not
            // counted; the second, identical one must then allocate nothing on this thread.
            sink.Write(line);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sink.Write(line);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            sink.Write(new LogEntry(LogLevel.Error, longText, null, null, 629));
            sink.Write(new LogEntry(LogLevel.Exception, "failed", failure, null, 630));
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(["[628] Info: Camera finished following", "[628] Info: Camera finished following", "[629] Error: " + longText], lines[..3]);
        Assert.Equal("[630] Exception: failed", lines[3]);
        Assert.Contains("broken", lines[4], StringComparison.Ordinal);
    }

    public void Dispose() => root.Dispose();
}
