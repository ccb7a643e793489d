/*
 * Exercises WebRequest against real loopback servers: answers, redirects, size limits, downloads,
 * cancelling, time-outs and broken connections. A request's outcome is read from the response,
 * where Error tells how it failed, so awaiting SendAsync is not expected to throw. Tests that need
 * a temporary folder or the main thread also open a TestEngine. Most await SendAsync directly, but
 * Send queues its callbacks for the main thread, so its test must step the engine to receive them.
 */
using System.Text;

namespace Engine.Tests.Libraries.Web;

public class WebRequestTests
{
    [Fact]
    public async Task Get_ReturnsStatusBodyAndHeaders()
    {
        await using var server = await LoopbackServer.StartStandardAsync();

        var text = await WebRequest.Get(server.Url("/text")).SendAsync();
        var headers = await WebRequest.Get(server.Url("/headers")).SendAsync();

        Assert.True(text.IsSuccess);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal("hello", text.Text);
        // Header names match in any case, and a header sent twice is joined with a comma.
        Assert.Equal("1", headers.GetHeader("x-one"));
        Assert.Equal("a, b", headers.Headers["X-Many"]);
        Assert.StartsWith("text/plain", headers.GetHeader("Content-Type"), StringComparison.Ordinal);
    }

    /// <summary>
    /// An HTTP error status still counts as an answer: Error stays None, and only IsSuccess tells
    /// 204 from the failing codes.
    /// </summary>
    [Theory]
    [InlineData(204)]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public async Task StatusCodes_AreReportedAsAnswers(int code)
    {
        await using var server = await LoopbackServer.StartStandardAsync();

        var response = await WebRequest.Get(server.Url($"/status/{code}")).SendAsync();

        Assert.Equal(WebErrorKind.None, response.Error);
        Assert.Equal(code, response.StatusCode);
        Assert.Equal(code == 204, response.IsSuccess);
    }

    [Fact]
    public async Task Post_SendsBodyContentTypeAndHeaders()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var request = WebRequest.PostText(server.Url("/echo"), "{\"a\":1}");
        request.Headers["X-Test"] = "yes";

        var response = await request.SendAsync();

        // PostText marks its body as JSON when no type is given. The bar at the end is followed by
        // the empty Authorization part.
        Assert.Equal("POST|yes|application/json; charset=utf-8|{\"a\":1}|", response.Text);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task Redirects_AreFollowedByDefault(int code)
    {
        await using var server = await LoopbackServer.StartStandardAsync();

        var response = await WebRequest.Get(server.Url($"/redirect/{code}?to=/text")).SendAsync();

        Assert.Equal(200, response.StatusCode);
        Assert.Equal("hello", response.Text);
        // Url names the address that finally answered, not the one first asked for.
        Assert.Equal(server.Url("/text"), response.Url!.AbsoluteUri);
    }

    [Fact]
    public async Task Redirects_NotFollowed_GiveTheStatusAndLocation()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var request = WebRequest.Get(server.Url("/redirect/302?to=https://store.example/app"));
        // With following switched off the target is never contacted, so an outside address can
        // stand in the test; it is only read back from Location.
        request.FollowRedirects = false;

        var response = await request.SendAsync();

        Assert.Equal(302, response.StatusCode);
        Assert.Equal("https://store.example/app", response.Location);
    }

    /// <summary>
    /// A 303 turns the POST into a GET and drops the body with its content type. A 307 repeats
    /// method, type and body unchanged.
    /// </summary>
    [Theory]
    [InlineData(303, "GET||||")]
    [InlineData(307, "POST||text/plain|body|")]
    public async Task RedirectOfAPost_ChangesToGetOnlyWhereHttpSaysSo(int code, string echoed)
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var request = WebRequest.Post(server.Url($"/redirect/{code}?to=/echo"), Encoding.UTF8.GetBytes("body"), "text/plain");

        var response = await request.SendAsync();

        Assert.Equal(echoed, response.Text);
    }

    [Fact]
    public async Task Credentials_AreDroppedOnRedirectToAnotherOrigin()
    {
        // Two servers listen on different ports, which makes them different origins although both
        // are on the loopback address.
        await using var target = await LoopbackServer.StartStandardAsync();
        await using var server = await LoopbackServer.StartStandardAsync();
        var same = WebRequest.Get(server.Url("/redirect/302?to=/echo"));
        same.Headers["Authorization"] = "Bearer secret";
        // The full address travels as a query value, so it must be escaped to arrive whole.
        var other = WebRequest.Get(server.Url($"/redirect/302?to={Uri.EscapeDataString(target.Url("/echo"))}"));
        other.Headers["Authorization"] = "Bearer secret";

        // The echo ends with the Authorization value, so a text ending in the bar means that the
        // header did not arrive.
        Assert.EndsWith("|Bearer secret", (await same.SendAsync()).Text, StringComparison.Ordinal);
        Assert.EndsWith("|", (await other.SendAsync()).Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EveryCredentialHeader_AndThoseTheCallerMarks_StayWithTheirOrigin()
    {
        await using var target = await LoopbackServer.StartStandardAsync();
        await using var server = await LoopbackServer.StartStandardAsync();
        // Builds a fresh request for each target, carrying two standard credential headers, one
        // that the caller marks as bound to its origin, and one ordinary header.
        WebRequest Request(string to)
        {
            var request = WebRequest.Get(server.Url($"/redirect/302?to={Uri.EscapeDataString(to)}"));
            request.Headers["Authorization"] = "a";
            request.Headers["Proxy-Authorization"] = "p";
            request.Headers["X-Api-Key"] = "k";
            request.Headers["X-Plain"] = "x";
            // Written in lower case on purpose: the mark must match the header "X-Api-Key"
            // whatever the case.
            request.OriginBoundHeaders.Add("x-api-key");
            return request;
        }

        Assert.Equal("a|p|k|x", (await Request("/credentials").SendAsync()).Text);
        // Only the unmarked X-Plain reaches the other origin; the three empty places are the
        // dropped headers.
        Assert.Equal("|||x", (await Request(target.Url("/credentials")).SendAsync()).Text);
    }

    /// <summary>
    /// Columns are path, whether to download, limit and expected error. The limit is inclusive:
    /// 5000 bytes pass at 5000 and fail at 4999. The endless route declares no length, so its bytes
    /// must be counted as they arrive. The gzip body is small on the wire, so its limit has to
    /// apply to the 4,000,000 inflated bytes.
    /// </summary>
    public static TheoryData<string, bool, long, WebErrorKind> SizeCases => new()
    {
        { "/bytes/5000", false, 5000, WebErrorKind.None },
        { "/bytes/5000", false, 4999, WebErrorKind.TooLarge },
        { "/bytes/5000", true, 4999, WebErrorKind.TooLarge },
        { "/endless", false, 200_000, WebErrorKind.TooLarge },
        { "/endless", true, 200_000, WebErrorKind.TooLarge },
        { "/gzip/4000000", false, 1_000_000, WebErrorKind.TooLarge },
        { "/gzip/4000000", true, 1_000_000, WebErrorKind.TooLarge },
        { "/gzip/4000000", false, 4_000_000, WebErrorKind.None },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public async Task Answers_LargerThanTheirLimit_FailAsTooLarge_AndLeaveNoFile(string path, bool download, long limit, WebErrorKind expected)
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var test = new TestEngine();
        var request = WebRequest.Get(server.Url(path));
        // The two limits are separate: MaxDownloadSize covers a body written to a file,
        // MaxBodySize one kept in memory.
        if (download)
        {
            request.DownloadPath = Path.Combine(test.Engine.Folders.TemporaryCachePath, "file.bin");
            request.MaxDownloadSize = limit;
        }
        else
        {
            request.MaxBodySize = limit;
        }

        var response = await request.SendAsync();

        Assert.Equal(expected, response.Error);
        // Holds for failures too: a refused answer must not hand over more bytes than the limit
        // allows.
        Assert.True(response.Body.Length <= limit);
        // Also catches partly written files. It fits because each download case in SizeCases is
        // expected to fail; a download that succeeds would leave its file here.
        Assert.Empty(Directory.GetFiles(test.Engine.Folders.TemporaryCachePath));
    }

    /// <summary>
    /// Timeout.InfiniteTimeSpan is -1 ms and is the one negative value accepted here. The value
    /// -0.001 would become 0 if cut to whole milliseconds, and 3e9 is above the largest int.
    /// </summary>
    [Theory]
    [InlineData(-2.0)]
    [InlineData(-0.001)]
    [InlineData(3e9)]
    public void TimeOuts_OutsideTheirRange_AreRefusedWhenSet(double milliseconds)
    {
        var request = WebRequest.Get("http://127.0.0.1/");
        var value = TimeSpan.FromMilliseconds(milliseconds);

        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.ProgressTimeout = value);
        request.Timeout = Timeout.InfiniteTimeSpan;
        Assert.Equal(Timeout.InfiniteTimeSpan, request.Timeout);
    }

    [Fact]
    public async Task ARedirectLoop_EndsWithAnError()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var request = WebRequest.Get(server.Url("/loop"));
        // The route redirects to itself for ever, so this limit is what ends the request.
        request.MaxRedirects = 3;

        var response = await request.SendAsync();

        Assert.Equal(WebErrorKind.TooManyRedirects, response.Error);
    }

    [Fact]
    public async Task Download_WritesTheFileAndReportsProgressUpToTheEnd()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var test = new TestEngine();
        // The folder "sub" is not created here, so the download has to create it.
        var path = Path.Combine(test.Engine.Folders.TemporaryCachePath, "sub", "file.bin");
        var reports = new List<WebProgress>();
        var request = WebRequest.Get(server.Url("/bytes/250000"));
        request.DownloadPath = path;

        // Uses SynchronousProgress because Progress<T> posts its reports, which could then arrive
        // late or out of order.
        var response = await request.SendAsync(new SynchronousProgress(reports.Add));

        Assert.True(response.IsSuccess);
        Assert.Equal(path, response.FilePath);
        var bytes = await File.ReadAllBytesAsync(path);
        Assert.Equal(250000, bytes.Length);
        // The server fills position p with p % 251, so the last byte is 249999 % 251 = 3.
        Assert.Equal(249999 % 251, bytes[^1]);
        Assert.Empty(response.Body);
        Assert.Equal(0, reports[0].Fraction);
        Assert.Equal(1, reports[^1].Fraction);
        // Equal to its own sorted copy, so the byte count never goes down between reports.
        Assert.Equal(reports.Select(r => r.BytesReceived).Order(), reports.Select(r => r.BytesReceived));
        // Just the finished file may remain, with no temporary file beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// A 404 is still an answer with its status, but its body must not land at the path where the
    /// caller expects the wanted file.
    /// </summary>
    [Fact]
    public async Task Download_OfAnErrorAnswer_WritesNoFile()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var test = new TestEngine();
        var path = Path.Combine(test.Engine.Folders.TemporaryCachePath, "missing.bin");
        var request = WebRequest.Get(server.Url("/status/404"));
        request.DownloadPath = path;

        var response = await request.SendAsync();

        Assert.Equal(404, response.StatusCode);
        Assert.Null(response.FilePath);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task Download_OntoAnExistingFile_WithoutOverwrite_Fails()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var test = new TestEngine();
        var path = Path.Combine(test.Engine.Folders.TemporaryCachePath, "kept.bin");
        await File.WriteAllTextAsync(path, "old");
        var request = WebRequest.Get(server.Url("/bytes/10"));
        request.DownloadPath = path;
        request.OverwriteExisting = false;

        var response = await request.SendAsync();

        Assert.Equal(WebErrorKind.FileExists, response.Error);
        // The old content must survive, so the refusal may not come after the file has been opened
        // for writing.
        Assert.Equal("old", await File.ReadAllTextAsync(path));
    }

    [Fact]
    public async Task Cancel_EndsARunningRequestAsCancelled()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var cancel = new CancellationTokenSource();
        var pending = WebRequest.Get(server.Url("/hang")).SendAsync(cancellationToken: cancel.Token);

        await cancel.CancelAsync();
        // Cancelling does not throw at the await; it comes back as an ordinary response with
        // status 0, since no answer was received.
        var response = await pending;

        Assert.Equal(WebErrorKind.Cancelled, response.Error);
        Assert.Equal(0, response.StatusCode);
    }

    [Fact]
    public async Task Cancel_RightAfterTheSendStarts_IsNotLost()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var request = WebRequest.Get(server.Url("/hang"));

        var pending = request.SendAsync();
        // No await stands between the two calls, so the cancel may come before the connection is
        // made and must still take effect. The route never answers, so a lost cancel would leave
        // the request waiting.
        request.Cancel();

        Assert.Equal(WebErrorKind.Cancelled, (await pending).Error);
    }

    /// <summary>
    /// The server promises 100000 bytes and breaks off after 1000. Both ways of receiving must
    /// report this, and the download must remove what it had already written.
    /// </summary>
    [Fact]
    public async Task AConnectionDroppedMidAnswer_IsANetworkError_AndLeavesNoFile()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var test = new TestEngine();
        var path = Path.Combine(test.Engine.Folders.TemporaryCachePath, "partial.bin");
        var download = WebRequest.Get(server.Url("/broken"));
        download.DownloadPath = path;

        Assert.Equal(WebErrorKind.Network, (await WebRequest.Get(server.Url("/broken")).SendAsync()).Error);
        Assert.Equal(WebErrorKind.Network, (await download.SendAsync()).Error);
        Assert.Empty(Directory.GetFiles(test.Engine.Folders.TemporaryCachePath));
    }

    /// <summary>
    /// Timeout limits the whole request, ProgressTimeout the time without progress. The route sends
    /// nothing, so either one alone must end its request after 200 ms.
    /// </summary>
    [Fact]
    public async Task Timeouts_EndARequestThatGetsNoAnswer()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var whole = WebRequest.Get(server.Url("/hang"));
        whole.Timeout = TimeSpan.FromMilliseconds(200);
        var quiet = WebRequest.Get(server.Url("/hang"));
        quiet.ProgressTimeout = TimeSpan.FromMilliseconds(200);

        Assert.Equal(WebErrorKind.Timeout, (await whole.SendAsync()).Error);
        Assert.Equal(WebErrorKind.Timeout, (await quiet.SendAsync()).Error);
    }

    /// <summary>
    /// No server is started: these addresses are refused for their form or scheme, which is
    /// reported in the response and not thrown.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public async Task BadAddresses_FailAsInvalidRequests(string url)
    {
        var response = await WebRequest.Get(url).SendAsync();
        Assert.Equal(WebErrorKind.InvalidRequest, response.Error);
    }

    [Fact]
    public async Task AHeaderWithALineBreak_IsRefused()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        var request = WebRequest.Get(server.Url("/echo"));
        // Sent as it stands, the line break would end this header and start a second one,
        // X-Injected.
        request.Headers["X-Test"] = "a\r\nX-Injected: 1";

        Assert.Equal(WebErrorKind.InvalidRequest, (await request.SendAsync()).Error);
    }

    [Fact]
    public async Task AClosedPort_IsANetworkError()
    {
        var server = await LoopbackServer.StartStandardAsync();
        var url = server.Url("/text");
        // The address is taken first, then the server is closed, so the request goes to a port
        // where it no longer listens.
        await server.DisposeAsync();

        var response = await WebRequest.Get(url).SendAsync();

        Assert.Equal(WebErrorKind.Network, response.Error);
    }

    [Fact]
    public async Task Send_HandsProgressAndResultToTheMainThread()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var test = new TestEngine();
        test.Engine.Step(1 / 60.0);
        WebResponse? result = null;
        var resultOnMainThread = false;
        // Starts true and can only fall, so it would also hold with no report at all;
        // lastFraction, which starts at -2 and must end at 1, proves that reports came.
        var progressOnMainThread = true;
        float lastFraction = -2;

        WebRequest.Get(server.Url("/bytes/50000")).Send(
            r =>
            {
                result = r;
                resultOnMainThread = test.Engine.MainThread.IsMainThread;
            },
            p =>
            {
                lastFraction = p.Fraction;
                progressOnMainThread &= test.Engine.MainThread.IsMainThread;
            });

        // Callbacks run only while the engine steps, so each round waits for queued work and then
        // steps one frame. The cap on frames turns a lost result into a failed assert instead of
        // an endless loop.
        for (var frames = 0; result is null && frames < 2000; frames++)
        {
            await Until(() => test.Engine.MainThread.Count > 0);
            test.Engine.Step(1 / 60.0);
        }

        Assert.NotNull(result);
        Assert.True(resultOnMainThread);
        Assert.True(progressOnMainThread);
        Assert.Equal(1, lastFraction);
        Assert.Equal(50000, result.Body.Length);
    }

    /// <summary>
    /// Polls every 5 ms and returns at once if the condition already holds. After 2000 tries, at
    /// least about 10 seconds, it gives up silently, so the caller must check the outcome itself.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Calls the delegate directly on the reporting thread, so each report is recorded before the
    /// transfer goes on.
    /// </summary>
    private sealed class SynchronousProgress(Action<WebProgress> report) : IProgress<WebProgress>
    {
        public void Report(WebProgress value) => report(value);
    }
}
