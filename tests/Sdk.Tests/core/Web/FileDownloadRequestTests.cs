/*
 * Runs FileDownloadRequest against a loopback web server that is started before each test and
 * disposed after it. Start subscribes to the events and begins a download, and WaitForResult
 * blocks until Executed, the last event, has been recorded. Without DispatchEventsInMainThread the
 * events can arrive on another thread, so those two helpers lock the result list. With it they
 * arrive only while the test steps the host. The tests at the end check the static helpers for
 * file names and status codes, which need no download.
 */
using Engine.Tests.Libraries.Web;
using Maltrove.Utility;
using Maltrove.Web;
using Microsoft.AspNetCore.Builder;
using Platform.WebServices;

namespace Sdk.Tests.core.Web;

public sealed class FileDownloadRequestTests : SdkTest, IAsyncLifetime
{
    /// <summary>
    /// xUnit awaits InitializeAsync before it runs the test method, so the field is set by the time
    /// a test reads it.
    /// </summary>
    private WebServicesHost server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartStandardAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void Download_WritesTheFile_AndRaisesProgressThenSuccessOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var request = new FileDownloadRequest(server.Url("/bytes/300000"), "downloads/blob.bin", TargetDirectory.PersistentDataPath)
        {
            DispatchEventsInMainThread = true,
        };
        var events = new List<string>();
        var progress = new List<float>();
        var threads = new HashSet<int>();
        // These handlers need no lock: dispatch to the main thread means they run inside host.Step
        // on the test's own thread. The set of thread ids checks that.
        request.DownloadProgressChangedTo += p => { progress.Add(p); threads.Add(Environment.CurrentManagedThreadId); };
        request.Succeded += () => { events.Add("succeeded"); threads.Add(Environment.CurrentManagedThreadId); };
        request.Failed += () => events.Add("failed");
        request.Executed += () => { events.Add("executed"); threads.Add(Environment.CurrentManagedThreadId); };

        request.StartDownload();
        // Completed turns true without a frame being stepped, while the events stay queued. That
        // is why "executed" must still be missing on the next line.
        WaitUntil(() => request.Completed);
        Assert.DoesNotContain("executed", events);
        WaitUntil(() =>
        {
            host.Step();
            return events.Contains("executed");
        });

        Assert.Equal(["succeeded", "executed"], events);
        Assert.Equal([mainThread], threads);
        // Equality with its own sorted copy means that progress never went backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Null(request.Error);
        var bytes = File.ReadAllBytes(Path.Combine(host.Engine.Folders.PersistentDataPath, "downloads", "blob.bin"));
        Assert.Equal(300000, bytes.Length);
        // The expected last byte is its index modulo 251, here 54, so truncated or shifted content
        // would show up.
        Assert.Equal(299999 % 251, bytes[^1]);
    }

    [Theory]
    [InlineData("/status/404", FileDownloaderStatusCode.BadWebRequest)]
    [InlineData("/status/503", FileDownloaderStatusCode.ServerError)]
    public void Download_FailsWithTheCodeOfTheAnswer(string path, int code)
    {
        var (request, results) = Start(server.Url(path));

        WaitForResult(results);

        // The status reaches the caller as a download code, not as the raw HTTP number.
        Assert.Equal(code, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(["failed", "executed"], results);
        Assert.False(File.Exists(request.DestinationPath));
    }

    [Fact]
    public async Task Download_CutAfterTheAnswerBegan_FailsAsUnknown()
    {
        // The server breaks off only once the client has seen the answer begin, so the status is known.
        var begun = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The answer promises 100000 bytes and sends 1000 before it is aborted. The flush pushes
        // those out, so that the client has something to report.
        await using var cutting = await LoopbackServer.StartAsync(app => app.MapGet("/cut", async context =>
        {
            context.Response.ContentLength = 100000;
            await context.Response.Body.WriteAsync(new byte[1000]);
            await context.Response.Body.FlushAsync();
            await begun.Task;
            context.Abort();
        }));
        var request = new FileDownloadRequest(cutting.Url("/cut"), Path.Combine(host.Root, "cut.bin"));
        // Progress can be reported more than once, and SetResult would throw on the second call;
        // TrySetResult does not.
        request.DownloadProgressChanged += () => begun.TrySetResult();

        request.StartDownload();
        WaitUntil(() => request.Completed);

        // The break comes after a good status, so none of the HTTP failure codes fits. No partial
        // file may be left at the destination.
        Assert.Equal(FileDownloaderStatusCode.UnknownError, request.StatusCode);
        Assert.False(File.Exists(request.DestinationPath));
    }

    [Fact]
    public void Download_OfAMalformedAddress_FailsAsAnUnhandledError()
    {
        // The address is no valid URI, yet StartDownload does not throw. The exception ends up in
        // Error, and the events are raised as for any other failure.
        var (request, results) = Start("ht!tp:/nowhere");

        WaitForResult(results);

        Assert.Equal(FileDownloaderStatusCode.FileSaveFailed, request.StatusCode);
        Assert.StartsWith("Unhandled exception during file download.\n", request.Error, StringComparison.Ordinal);
        Assert.EndsWith(" ", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Download_ontoAnExistingFile_FailsInsideTheCall_UnlessOverwriting()
    {
        var path = Path.Combine(host.Root, "existing.bin");
        File.WriteAllText(path, "old");
        var request = new FileDownloadRequest(server.Url("/bytes/10"), path);
        var results = new List<string>();
        request.Failed += () => results.Add("failed");
        request.Executed += () => results.Add("executed");

        request.StartDownload();

        // There is no wait here on purpose: both events must have been raised by the time
        // StartDownload returns.
        Assert.Equal(["failed", "executed"], results);
        Assert.Equal(FileDownloaderStatusCode.FileAlreadyExist, request.StatusCode);
        Assert.Contains(path, request.Error, StringComparison.Ordinal);
        Assert.Equal("old", File.ReadAllText(path));

        var overwrite = new FileDownloadRequest(server.Url("/bytes/10"), path) { OverwriteIfExists = true };
        overwrite.StartDownload();
        WaitUntil(() => overwrite.Completed);
        Assert.Equal(FileDownloaderStatusCode.Success, overwrite.StatusCode);
        // The ten downloaded bytes have replaced the three of "old".
        Assert.Equal(10, new FileInfo(path).Length);
    }

    [Fact]
    public void CancelDownload_EndsWithTheCancelledCode()
    {
        var (request, results) = Start(server.Url("/hang"));

        // The server holds this address open, so the cancellation meets a download that is still
        // under way.
        request.CancelDownload();
        WaitForResult(results);

        Assert.Equal(FileDownloaderStatusCode.WebRequestCanceled, request.StatusCode);
        Assert.Equal("Request has been cancelled.", request.Error);
        Assert.Equal(["failed", "executed"], results);
    }

    [Fact]
    public void Download_WithoutProgress_TimesOutOnTheEngineClock_Once()
    {
        // The server stalls on purpose while the engine's time runs on. 1000 ms allows 2 steps of 500 ms; the third
        // step without progress ends the download.
        host.WaitForWebExchanges = false;
        var request = new FileDownloadRequest(server.Url("/hang"), Path.Combine(host.Root, "stalled.bin"), 1000);
        var results = new List<string>();
        request.Failed += () => results.Add("failed");
        request.Executed += () => results.Add("executed");
        request.StartDownload();

        // The third step falls due at 1.5 s, so 1.4 s lies just before the timeout and 1.6 s just
        // after it.
        host.StepUntilGameTime(1.4);
        Assert.False(request.Completed);
        host.StepUntilGameTime(1.6);

        Assert.True(request.Completed);
        Assert.Equal(FileDownloaderStatusCode.Timeout, request.StatusCode);
        Assert.Equal("Request timed out.", request.Error);
        // The client may still be winding down after the timeout. Waiting for it gives a late
        // second failure the chance to show up in the list below.
        WaitUntil(() => !request.Client.IsBusy);
        Assert.Equal(["failed", "executed"], results);
    }

    /// <summary>
    /// A loopback answer slower than the test's stepped frames (here 0.3 s of wall time against 0.25 s frames that
    /// take microseconds) is waited for, not cut after 60 s of that clock: the harness holds the clock while it travels.
    /// </summary>
    [Fact]
    public async Task ASlowAnswer_IsNotCutByTheTestsSteppedClock()
    {
        await using var slow = await WebServicesHost.StartAsync();
        var url = slow.Files.Add("slow.bin", new byte[1000]);
        slow.Files.Route.Default = WebServiceBehaviour.Delay(0.3);
        var request = new FileDownloadRequest(url, Path.Combine(host.Root, "slow.bin"), 60000) { DispatchEventsInMainThread = true };
        var results = new List<string>();
        request.Succeded += () => results.Add("succeeded");
        request.Failed += () => results.Add("failed " + request.Error);

        request.StartDownload();
        // 400 frames of 0.25 s would make 100 s, well past the 60 s limit. If the clock ran on
        // during the exchange, the request could time out within this loop.
        for (var frame = 0; frame < 400 && results.Count == 0; frame++)
        {
            host.Step(0.25);
        }

        Assert.Equal(["succeeded"], results);
        // Less than one second means that fewer than four frames of 0.25 s were counted, so the
        // clock was held.
        Assert.True(host.Engine.Clock.RealtimeSinceStartup < 1, $"{host.Engine.Clock.RealtimeSinceStartup} s of the test's clock passed");
    }

    [Theory]
    [InlineData("https://cdn.example.org/a/b/video.mp4", "video.mp4")]
    [InlineData("https://cdn.example.org/a/b\u0001c", "b_c")]
    [InlineData("https://cdn.example.org/a\\..\\b", "a_.._b")]
    public void GetFileName_TakesTheLastSegment_MadeSafe(string url, string name) =>
        Assert.Equal(name, FileDownloadRequest.GetFileName(url));

    [Theory]
    [InlineData("https://cdn.example.org/")]
    [InlineData("https://cdn.example.org/a/..")]
    [InlineData("https://cdn.example.org/.")]
    public void GetFileName_RefusesAddressesThatNameNoFile(string url) =>
        Assert.Throws<ArgumentException>(() => FileDownloadRequest.GetFileName(url));

    [Fact]
    public void GetFileName_CutsLongNamesTo255Bytes()
    {
        // Each é takes two bytes in UTF-8, so the name has 400. A cut at 255 would split a
        // character; 127 whole ones make 254.
        var name = FileDownloadRequest.GetFileName("https://x.org/" + new string('é', 200));
        Assert.Equal(254, System.Text.Encoding.UTF8.GetByteCount(name));
    }

    [Theory]
    [InlineData(199, 400)]
    [InlineData(200, 0)]
    [InlineData(299, 0)]
    [InlineData(302, 400)]
    [InlineData(404, 400)]
    [InlineData(500, 500)]
    [InlineData(599, 500)]
    [InlineData(600, 400)]
    public void AnalyzeHttpStatusCode_MapsStatusesToDownloadCodes(int status, int code) =>
        Assert.Equal(code, FileDownloaderStatusCode.AnalyzeHttpStatusCode(status));

    /// <summary>Waits until the request has raised its last event; its fields are set before the events are.</summary>
    private static void WaitForResult(List<string> results) => WaitUntil(() =>
    {
        // The handlers in Start take the same lock. A List must not be read while another thread
        // adds to it.
        lock (results)
        {
            return results.Contains("executed");
        }
    });

    private (FileDownloadRequest Request, List<string> Results) Start(string url)
    {
        var request = new FileDownloadRequest(url, Path.Combine(host.Root, "target.bin"));
        var results = new List<string>();
        // The handlers are attached before StartDownload, because a failure can raise its events
        // inside that call. A caller may read the returned list without the lock once
        // WaitForResult has seen "executed", as no event follows it.
        request.Failed += () => { lock (results) { results.Add("failed"); } };
        request.Succeded += () => { lock (results) { results.Add("succeeded"); } };
        request.Executed += () => { lock (results) { results.Add("executed"); } };
        request.StartDownload();
        return (request, results);
    }
}
