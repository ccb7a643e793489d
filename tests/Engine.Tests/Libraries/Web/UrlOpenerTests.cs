/*
 * Checks which addresses UrlOpener.Open accepts and what it does with them: launch, record, refuse
 * or report a failure. Tests that launch put a RecordingLauncher in place of the default, after
 * creating the TestEngine, whose mode decides that default. They then compare the return value,
 * the launcher's list, UrlOpener.Requests and the engine's log.
 */
namespace Engine.Tests.Libraries.Web;

public class UrlOpenerTests
{
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Launched { get; } = [];

        public Exception? Failure { get; init; }

        public void Launch(Uri url)
        {
            // Throws before recording, so a failed launch leaves Launched empty.
            if (Failure is not null)
            {
                throw Failure;
            }

            Launched.Add(url);
        }
    }

    /// <summary>
    /// Compared through AbsoluteUri, the escaped form: the inner space becomes %20, and surrounding
    /// spaces are dropped.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a b?q=1", "http://example.com/a%20b?q=1")]
    [InlineData("  https://example.com/terms  ", "https://example.com/terms")]
    public void Open_LaunchesAbsoluteWebAddresses(string url, string launched)
    {
        using var test = new TestEngine();
        var launcher = new RecordingLauncher();
        UrlOpener.Launcher = launcher;

        Assert.True(UrlOpener.Open(url));
        Assert.Equal(launched, Assert.Single(launcher.Launched).AbsoluteUri);
        Assert.Equal(launched, Assert.Single(UrlOpener.Requests).AbsoluteUri);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market://details?id=com.x")]
    [InlineData("https://")]
    public void Open_RefusesEverythingElse_WithALogLine(string? url)
    {
        using var test = new TestEngine();
        var launcher = new RecordingLauncher();
        UrlOpener.Launcher = launcher;

        Assert.False(UrlOpener.Open(url));
        Assert.Empty(launcher.Launched);
        Assert.Empty(UrlOpener.Requests);
        Assert.Contains(test.Engine.LogCapture!.Messages(LogLevel.Warning), m => m.StartsWith("UrlOpener: refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no launcher, Open still returns true and keeps the request, so headless tests can check
    /// what would have been opened.
    /// </summary>
    [Fact]
    public void Headless_DefaultLaunchesNothing_ButKeepsTheRequest()
    {
        using var test = new TestEngine();
        Assert.Null(UrlOpener.Launcher);
        Assert.True(UrlOpener.Open("https://example.com/"));
        Assert.Single(UrlOpener.Requests);
    }

    /// <summary>
    /// Checks only the launcher's type and never calls Open, so no browser starts during the test
    /// run.
    /// </summary>
    [Fact]
    public void Windowed_DefaultIsXdgOpen()
    {
        using var test = new TestEngine(headless: false);
        Assert.IsType<XdgOpenLauncher>(UrlOpener.Launcher);
    }

    /// <summary>
    /// The launcher's exception must not reach the caller: Open returns false, and the exception's
    /// message appears in the error log.
    /// </summary>
    [Fact]
    public void FailedLaunch_IsLoggedAndReported()
    {
        using var test = new TestEngine();
        UrlOpener.Launcher = new RecordingLauncher { Failure = new InvalidOperationException("no browser") };

        Assert.False(UrlOpener.Open("https://example.com/"));
        Assert.Contains(test.Engine.LogCapture!.Errors, e => e.Message.Contains("no browser", StringComparison.Ordinal));
    }
}
