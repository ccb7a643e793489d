/*
 * Covers files fetched by address into the Temp cache: plain downloads, textures and bundles, with
 * the cases where they are refused, cancelled, cut or too large. Most tests start a request, step
 * the engine until a callback has run, then check the request and the files left on disk.
 * Succeeded and Failed record the outcome in shared fields, which Download waits on. A failed
 * transfer must leave neither a file nor a sidecar, so many tests end by checking that Temp is
 * empty.
 */
using Maltrove.Assets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.WebServices;

namespace Sdk.Tests.core.Assets;

public sealed class TemporaryResourceTests : AssetsTest
{
    /// <summary>
    /// Names of the callbacks that ran, in order. Comparing the whole list also catches a callback
    /// that ran twice or both kinds running.
    /// </summary>
    private readonly List<string> journal = [];
    /// <summary>
    /// The request handed to the last callback, or null where the failure came without one.
    /// </summary>
    private IAssetFileDownloadRequest? result;

    public TemporaryResourceTests() => Start();

    [Fact]
    public async Task ADownload_EndsOnTheMainThreadWithTheExtensionAndSidecar_AndTheNextAskIsACacheHitInsideTheCall()
    {
        var url = server.Files.Add("logo.png", Png());
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();

        // Each progress call notes its thread; the set must end up holding the main thread alone.
        service.DownloadTemporaryResource(url, 1, _ => threads.Add(Environment.CurrentManagedThreadId), Succeeded, Failed);
        // Nothing is cached yet, so the call has to return before either outcome is reported.
        Assert.Empty(journal);
        StepUntil(() => journal.Count > 0);

        Assert.Equal(["succeeded"], journal);
        Assert.Equal([mainThread], threads);
        Assert.Equal(Data(basePath + ".png"), result!.DestinationPath);
        // The destination is the full path under the data folder, while this location is relative
        // to it.
        Assert.Equal(basePath + ".png", result.DownloadedFileLocation);
        Assert.Equal([basePath + ".meta", basePath + ".png"], FilesUnder("Temp"));
        Assert.Equal("{\"fileVersion\":1,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}", File.ReadAllText(Data(basePath + ".meta")));

        // From a worker, as the creative queues ask: answered before the call returns, on that thread.
        journal.Clear();
        var engine = host.Engine;
        var answered = Task.Run(() =>
        {
            // The worker has to take the engine as its own before it uses the service.
            engine.MakeCurrent();
            var worker = Environment.CurrentManagedThreadId;
            // Each entry pairs an event with whether it ran on the worker, so a single comparison
            // checks order, count and thread.
            var seen = new List<(string, bool)>();
            service.DownloadTemporaryResource(url, 1, p => seen.Add(("progress " + p, Environment.CurrentManagedThreadId == worker)), r =>
            {
                result = r;
                seen.Add(("succeeded", Environment.CurrentManagedThreadId == worker));
            }, null);
            return seen;
        });

        Assert.Equal([("progress 1", true), ("succeeded", true)], await answered);
        Assert.Equal(Data(basePath + ".png"), result!.DestinationPath);
        Assert.Equal("", result.DownloadedFileLocation);
        // Still one request after both asks, so the second was answered from disk.
        Assert.Single(server.RequestsTo("/files/logo.png"));
    }

    [Theory]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("text/html", ".html")]
    [InlineData("image/gif", ".gif")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("image/png; charset=binary", "")]
    [InlineData("IMAGE/PNG", "")]
    [InlineData("application/octet-stream", "")]
    [InlineData(null, "")]
    public void TheContentType_GivesTheExtension_ExactlyOrNotAtAll(string? contentType, string extension)
    {
        // The name has no extension, so the stored one can come only from the content type.
        var url = server.Files.Add("creative", [1, 2, 3], contentType);

        Download(url);

        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        // False sorts before true, so the sidecar comes last whatever the extension; without this
        // the order would change with the name.
        Assert.Equal([basePath + extension, basePath + ".meta"], FilesUnder("Temp").OrderBy(f => f.EndsWith(".meta", StringComparison.Ordinal)));
        Assert.Contains($"\"fileExtension\":\"{extension}\"", File.ReadAllText(Data(basePath + ".meta")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each code is the status expected for a kind of failure: a 404 gives 400 and a 503 gives 500,
    /// so statuses are grouped by class. The -1 is no status but a mark that either of two is
    /// accepted.
    /// </summary>
    public static TheoryData<string, int> Failures => new()
    {
        { "404", 400 },
        { "503", 500 },
        { "cut", -1 },
        { "drop", 400 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownload_LeavesNeitherFileNorSidecar(string how, int code)
    {
        // Far larger than the 5000 bytes after which the "cut" case breaks off, so that transfer
        // ends in the middle of the body.
        var url = server.Files.Add("big.png", new byte[200000]);
        server.Files.Route.Default = how switch
        {
            "404" => WebServiceBehaviour.Answer(404),
            "503" => WebServiceBehaviour.Answer(503),
            "cut" => WebServiceBehaviour.Cut(5000),
            _ => WebServiceBehaviour.Dropped,
        };

        Download(url);

        Assert.Equal(["failed"], journal);
        // A cut that overtakes the answer's status leaves no status to judge by, as a dropped connection does.
        Assert.Contains(result!.StatusCode, code < 0 ? new[] { AssetsRequestStatusCode.UnknownError, AssetsRequestStatusCode.BadWebRequest } : new[] { code });
        Assert.False(string.IsNullOrEmpty(result.Error));
        Assert.Empty(FilesUnder("Temp"));
    }

    [Fact]
    public void AnEmptyAddress_FailsWithNoRequest_InsideTheCall()
    {
        var progress = new List<float>();
        IAssetFileDownloadRequest? given = null;
        // The failure callback receives null here, so a separate flag is needed to tell "called
        // with null" from "not called".
        var failed = false;

        service.DownloadTemporaryResource("", 1, progress.Add, null, r => (failed, given) = (true, r));

        Assert.True(failed);
        Assert.Null(given);
        // Progress still reports 1 once, so a caller that waits for full progress is not left
        // hanging.
        Assert.Equal([1f], progress);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("http://example.com/a.png")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("relative/a.png")]
    public void AddressesOtherThanHttpsOrLocalHttp_FailTheRequest(string url)
    {
        // Plain HTTP is refused for a remote host, and other schemes are refused even when they
        // point at this machine. The refusal arrives through the failure callback, not as an
        // exception.
        Download(url);

        Assert.Equal(["failed"], journal);
        Assert.Equal(AssetsRequestStatusCode.BadWebRequest, result!.StatusCode);
        Assert.Equal(AssetFileDownloadRequest.RefusedAddressText, result.Error);
        Assert.Empty(server.Requests);
        Assert.Empty(FilesUnder("Temp"));
    }

    [Fact]
    public void AnOlderCachedCopy_IsDownloadedAgain_AndReplaced()
    {
        var url = server.Files.Add("clip.mp4", [9, 9]);
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        // The old copy ends in .gif and the new one will end in .mp4, so writing the new file does
        // not overwrite the old; it has to be deleted separately.
        Cached(basePath, 1, ".gif", "old");

        Assert.False(service.IsTemporaryResourceUpToDate(url, 2));
        Download(url, version: 2);

        Assert.Equal([basePath + ".meta", basePath + ".mp4"], FilesUnder("Temp"));
        Assert.True(service.IsTemporaryResourceUpToDate(url, 2));
        Assert.Equal(Data(basePath + ".mp4"), service.GetCachedTemporaryResourcePath(url));
        // This is the last item under Temp, so the emptied folder goes as well.
        service.DeleteTemporaryResource(url);
        Assert.False(Directory.Exists(Data("Temp")));
    }

    [Theory]
    [InlineData("logo.png", true)]
    [InlineData("photo.jpg", true)]
    [InlineData("page.html", false)]
    public void TemporaryTextures_DecodePngAndJpeg_AndAPageServedAsAPictureFails(string name, bool decodes)
    {
        var content = name switch
        {
            "logo.png" => Png(5, 4),
            "photo.jpg" => Jpeg(),
            _ => "<html><body>not a picture</body></html>"u8.ToArray(),
        };
        // The server accepts and sends the page like any other file, so the download succeeds and
        // the failure comes from decoding.
        var url = server.Files.Add(name, content);
        ITextureRequest? ended = null;

        var request = service.LoadTemporaryTexture(url, 1, r => ended = r);
        StepUntil(() => ended is not null);

        // The callback must receive the very object the call returned, so callers may hold on to
        // either.
        Assert.Same(request, ended);
        Assert.Equal(decodes, request.IsSuccessful);
        if (decodes)
        {
            Assert.Equal(AssetsRequestStatusCode.Success, request.StatusCode);
            Assert.True(request.LoadedTexture! != null);
        }
        else
        {
            Assert.Equal((AssetsRequestStatusCode.ResourceLoadFailed, AssetsResourcesLoader.TextureErrorText), (request.StatusCode, request.Error));
            Assert.True(request.LoadedTexture == null);
        }
    }

    [Fact]
    public void ACancelledTextureRequest_FinishesOnceAtCancel_AndTheLateFailureIsIgnored()
    {
        var url = server.Files.Add("slow.png", new byte[50000]);
        // The stall keeps the download open, so the cancel is sure to meet a transfer that is
        // still running.
        server.Files.Route.Default = WebServiceBehaviour.Stall(100);
        var finished = new List<int>();

        var request = service.LoadTemporaryTexture(url, 1, r => finished.Add(r.StatusCode));
        // The texture request ends inside this call with its own code. The download below it ends
        // only in a later step, with a different code.
        request.CancelDownload();
        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], finished);

        var download = ((AssetRequest)request).FileDownloadRequest!;
        StepUntil(() => download.IsDone);
        // One further step gives the download's late failure a chance to reach the finished
        // request; the list must still hold one entry.
        host.Step();

        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], finished);
        Assert.Equal(AssetsRequestStatusCode.WebRequestCanceled, download.StatusCode);
        Assert.Empty(FilesUnder("Temp"));
    }

    [Fact]
    public void ATemporaryFileThatIsNoBundle_FailsWithTheBundleError()
    {
        // A single byte downloads without trouble but cannot be a bundle.
        var url = server.Files.Add("pack.bundle", [1]);
        IBundleRequest? ended = null;

        service.LoadTemporaryBundle(url, 1, r => ended = r);
        StepUntil(() => ended is not null);

        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed, AssetsResourcesLoader.BundleErrorText), (ended!.IsSuccessful, ended.StatusCode, ended.Error));
    }

    /// <summary>A creative that drips a byte every second never ends by its idle time-out; its time limit cuts it.</summary>
    [Fact]
    public async Task ADripFeedCreative_IsCutAtItsTimeLimit_AndLeavesNothing()
    {
        // Each release lets the server send exactly one byte, so the test decides when data
        // arrives.
        using var drops = new SemaphoreSlim(0);
        await using var drip = await WebServicesHost.StartAsync(endpoints: app => app.MapGet("/drip.mp4", async (HttpContext context) =>
        {
            context.Response.ContentType = "video/mp4";
            // The declared length is far beyond what the loop will send, so the download cannot
            // complete normally.
            context.Response.ContentLength = 1_000_000;
            while (!context.RequestAborted.IsCancellationRequested)
            {
                await drops.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(new byte[1], context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
            }
        }));

        // The server drips on purpose while the engine's time runs on.
        host.WaitForWebExchanges = false;
        // Counts progress calls rather than bytes; a rise shows that the newest byte has arrived.
        var bytes = 0;
        var started = host.Engine.Clock.RealtimeSinceStartup;
        service.DownloadTemporaryResource(drip.Url("/drip.mp4"), 1, _ => bytes++, Succeeded, Failed);
        // The bound of 400 seconds, over twice the expected limit, makes a missing time limit fail
        // the assertion below instead of hanging the test.
        for (var second = 0; second < 400 && journal.Count == 0; second++)
        {
            // Each second's byte has arrived before the second is stepped, so the download never sits idle.
            var before = bytes;
            drops.Release();
            WaitUntil(() =>
            {
                // Stepping by zero delivers pending progress without moving engine time, so
                // waiting for the byte does not count towards either limit.
                host.Engine.Step(0);
                return bytes > before || journal.Count > 0;
            });
            host.Engine.StepSeconds(1, host.FrameLength);
        }

        Assert.Equal(["failed"], journal);
        Assert.Equal((AssetsRequestStatusCode.UnknownError, "Request timed out."), (result!.StatusCode, result.Error));
        // The limit is 180 seconds of engine time; the two on top allow for the steps in which the
        // cut is noticed and reported.
        Assert.InRange(host.Engine.Clock.RealtimeSinceStartup - started, 180, 182);
        WaitUntil(() => FilesUnder("Temp").Length == 0);
    }

    /// <summary>A creative larger than any creative should be, or one that never ends, is cut at 32 MiB.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ACreativeOverItsSizeLimit_Fails_AndLeavesNothing(bool endless)
    {
        await using var big = await WebServicesHost.StartAsync(endpoints: app => app.MapGet("/big.mp4", async (HttpContext context) =>
        {
            context.Response.ContentType = "video/mp4";
            var chunk = new byte[65536];
            // The finite case sends 640 chunks of 65536 bytes, which is 40 MiB and so 8 MiB over
            // the limit. No content length is set, so the size has to be noticed while the data
            // arrives.
            for (long sent = 0; (endless || sent < (40L << 20)) && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
            }
        }));

        Download(big.Url("/big.mp4"));

        Assert.Equal(["failed"], journal);
        Assert.Contains("at most " + AssetsConfigNode.DefaultTemporaryResourcesMaximumSize, result!.Error, StringComparison.Ordinal);
        WaitUntil(() => FilesUnder("Temp").Length == 0);
    }

    /// <summary>
    /// Starts a download and steps until an outcome is recorded. It waits for the first journal
    /// entry, so a second use in the same test needs the journal cleared first, or it would return
    /// at once.
    /// </summary>
    private void Download(string url, uint version = 1)
    {
        service.DownloadTemporaryResource(url, version, null, Succeeded, Failed);
        StepUntil(() => journal.Count > 0);
    }

    private void Succeeded(IAssetFileDownloadRequest request)
    {
        // Set before the journal entry, because the entry is what ends the wait in Download.
        result = request;
        journal.Add("succeeded");
    }

    /// <summary>
    /// Accepts null because an empty address fails before any request exists.
    /// </summary>
    private void Failed(IAssetFileDownloadRequest? request)
    {
        result = request;
        journal.Add("failed");
    }
}
