/*
 * Checks how AssetsDownloadManager queues, limits and shares creative downloads, and how it fills
 * the local paths of the AdData entries that asked for them. Requests go through the asset service
 * added in the constructor to a local test server, whose log shows what was fetched and in what
 * order. Gated addresses are held there until a test opens the gate, which keeps download slots
 * occupied while more requests pile up. StepUntil and StepFrames run engine frames, which the
 * tests rely on for results to arrive.
 */
using Maltrove.Assets;
using Maltrove.CrossPromo;
using Sdk.Tests.core.Assets;

namespace Sdk.Tests.crosspromo;

public sealed class AssetsDownloadManagerTests : AssetsTest
{
    private readonly AssetsDownloadManager manager = new();
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The manager starts nothing until the core has an asset service, as the last test shows, so
    /// the service is added before any test queues a request.
    /// </summary>
    public AssetsDownloadManagerTests()
    {
        Start();
        Core.AddStartedService(service);
    }

    [Fact]
    public void Requests_StartLowestPriorityFirst_TiesInTheOrderAsked()
    {
        manager.MaximumActiveDownloads = 1;
        // The single slot is taken by this held download, so the requests that follow must wait
        // and be ordered by priority.
        var first = Gated("first.png");
        manager.QueueAssetDownload(first, true, new AdData(), 2);
        foreach (var (name, priority) in new[] { ("b", 2), ("c", 2), ("d", 1), ("e", 2) })
        {
            manager.QueueAssetDownload(Gated(name + ".png"), true, new AdData(), priority);
        }

        // Asked again while waiting: half the smaller priority, so it overtakes the earlier twos.
        manager.QueueAssetDownload(Gated("e.png"), true, new AdData(), 2);
        // One opening is enough: later requests find the gate already open and run through one
        // after another. Re-asking dropped e from 2 to 1, level with d, which was asked earlier,
        // so the order is d, e, b, c.
        gate.SetResult();
        StepUntil(() => server.Requests.Count == 5 && manager.ActiveDownloads == 0);

        Assert.Equal(["/gated/first.png", "/gated/d.png", "/gated/e.png", "/gated/b.png", "/gated/c.png"], server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void TheLimit_HoldsTheRestWaiting_UntilASlotIsFree()
    {
        // The limit is left as the manager sets it, which lets three downloads run at once.
        var urls = Enumerable.Range(0, 5).Select(i => Gated($"c{i}.png")).ToList();
        foreach (var url in urls)
        {
            manager.QueueAssetDownload(url, true, new AdData(), 2);
        }

        WaitUntil(() => server.Requests.Count == 3);
        // IsQueued means waiting for a slot: it turns false as soon as a download starts, not when
        // it finishes.
        Assert.Equal([false, false, false, true, true], urls.Select(manager.IsQueued));
        Assert.Equal(3, manager.ActiveDownloads);

        gate.SetResult();
        StepUntil(() => server.Requests.Count == 5 && manager.ActiveDownloads == 0);

        // The three running ones reach the host in any order, and so do the two waiting ones once slots free together
        // (their start order is the order asked, tested above); the waiting ones never go before the running ones.
        var paths = urls.Select(u => new Uri(u).AbsolutePath).ToList();
        Assert.Equal(paths[..3].Order(), server.Requests.Take(3).Select(r => r.Path).Order());
        Assert.Equal(paths[3..].Order(), server.Requests.Skip(3).Select(r => r.Path).Order());
    }

    /// <summary>
    /// The entries share one download, and the first request's flag decides which path is filled
    /// for all that wait. So page, though asked for as a host page, gets its content path set and
    /// its host path stays empty.
    /// </summary>
    [Fact]
    public void OneAddress_IsDownloadedOnce_AndEveryWaitingEntryGetsItsPath()
    {
        var url = server.Files.Add("video.mp4", [1, 2, 3]);
        var a = new AdData();
        var b = new AdData();
        var page = new AdData();

        manager.QueueAssetDownload(url, true, a, 2);
        manager.QueueAssetDownload(url, true, b, 2);
        manager.QueueAssetDownload(url, false, page, 2);
        StepUntil(() => a.localContentAssetUrl.Length > 0);

        var path = Data(AssetsUtility.GetTemporaryBasePathForUrl(url) + ".mp4");
        Assert.Equal([path, path, path], new[] { a.localContentAssetUrl, b.localContentAssetUrl, page.localContentAssetUrl });
        Assert.Equal("", page.localHostAssetUrl);

        // Asked after the file arrived: given at once, with the caller's flag, and no download.
        var late = new AdData { remoteHostAssetUrl = url };
        manager.QueueAssetDownload(url, false, late, 2);
        Assert.Equal(path, late.localHostAssetUrl);
        Assert.True(late.HostAssetReady);
        Assert.Single(server.RequestsTo("/files/video.mp4"));
    }

    /// <summary>
    /// The file is already on disk, so the path must be set before QueueAssetDownload returns, with
    /// no frame stepped and no request sent.
    /// </summary>
    [Fact]
    public async Task ACachedCreative_IsGivenFromInsideTheCall_OnTheCallersThread_WithoutDeadlock()
    {
        var url = server.Files.Add("banner.png", Png());
        Cached(AssetsUtility.GetTemporaryBasePathForUrl(url), 1, ".png");
        var next = server.Files.Add("next.png", Png());
        manager.MaximumActiveDownloads = 1;
        var element = new AdData();
        var engine = host.Engine;

        var filled = await Task.Run(() =>
        {
            // The worker thread has to adopt the test's engine before it calls the manager.
            engine.MakeCurrent();
            manager.QueueAssetDownload(url, true, element, 2);
            var given = element.localContentAssetUrl;
            // With a limit of one, this starts only if the cached entry gave its slot back. It
            // would also hang here if the first call had left a lock held.
            manager.QueueAssetDownload(next, true, new AdData(), 2);
            return given;
        });

        Assert.Equal(Data(AssetsUtility.GetTemporaryBasePathForUrl(url) + ".png"), filled);
        Assert.Empty(server.RequestsTo("/files/banner.png"));
        WaitUntil(() => server.RequestsTo("/files/next.png").Count == 1);
    }

    /// <summary>
    /// The failure must free the only slot, or good.png would never be served. The failed address
    /// is remembered, so asking again sends no second request.
    /// </summary>
    [Fact]
    public void AFailure_StartsTheNext_AndTheFailedAddressStaysFailedWithoutRetry()
    {
        manager.MaximumActiveDownloads = 1;
        var missing = server.Url("/files/missing.png");
        var good = server.Files.Add("good.png", Png());
        var lost = new AdData();
        var served = new AdData();

        manager.QueueAssetDownload(missing, true, lost, 2);
        manager.QueueAssetDownload(good, true, served, 2);
        StepUntil(() => served.localContentAssetUrl.Length > 0);
        manager.QueueAssetDownload(missing, true, new AdData(), 2);
        // Extra frames give a wrongly started retry the chance to reach the server before the
        // count is checked.
        host.StepFrames(2);

        Assert.True(manager.IsFailed(missing));
        Assert.False(manager.IsFailed(good));
        Assert.Equal("", lost.localContentAssetUrl);
        Assert.Single(server.RequestsTo("/files/missing.png"));
        Assert.Equal(0, manager.ActiveDownloads);
        Assert.Contains(host.Log.Entries, e => e.Message == "[CP] Could not download asset " + missing);
    }

    /// <summary>
    /// The empty address is recorded as failed like any other. With a single slot, good.png arrives
    /// only if that failure released it.
    /// </summary>
    [Fact]
    public void AnEmptyAddress_FailsWithoutARequest_AndFreesItsSlot()
    {
        manager.MaximumActiveDownloads = 1;
        var good = server.Files.Add("good.png", Png());
        var served = new AdData();

        manager.QueueAssetDownload("", true, new AdData(), 2);
        manager.QueueAssetDownload(good, true, served, 2);
        StepUntil(() => served.localContentAssetUrl.Length > 0);

        Assert.True(manager.IsFailed(""));
    }

    /// <summary>
    /// Stopping drops what waits but doesn't cancel what runs, so the first entry still gets its
    /// path. A dropped address is not marked as failed, so a later request fetches it as if new.
    /// </summary>
    [Fact]
    public void Stop_EmptiesTheQueue_LetsStartedOnesFinish_AndALaterAskFetchesTheForgottenOnes()
    {
        manager.MaximumActiveDownloads = 1;
        var running = Gated("running.png");
        var waiting = Gated("waiting.png");
        var first = new AdData();
        manager.QueueAssetDownload(running, true, first, 2);
        manager.QueueAssetDownload(waiting, true, new AdData(), 2);

        manager.StopAllDownloads();
        Assert.False(manager.IsQueued(waiting));
        gate.SetResult();
        StepUntil(() => first.localContentAssetUrl.Length > 0);
        // A dropped request that was still going to start would show up within these frames.
        host.StepFrames(2);
        Assert.Empty(server.RequestsTo("/gated/waiting.png"));

        var again = new AdData();
        manager.QueueAssetDownload(waiting, true, again, 2);
        StepUntil(() => again.localContentAssetUrl.Length > 0);
        Assert.Single(server.RequestsTo("/gated/waiting.png"));
    }

    [Fact]
    public void WithoutAnAssetService_NothingLeavesTheQueue()
    {
        // A second engine whose core has no services at all.
        using var alone = new Engine.EngineHarness();
        Engine.Resources.Add("Core/config", Engine.TextAsset.Create("{" + QuietSections + "}"));
        var lonely = new AssetsDownloadManager();

        lonely.QueueAssetDownload("https://cdn.example/a.png", true, new AdData(), 2);

        // A missing service is no failure: the request keeps waiting and takes up no slot.
        Assert.True(lonely.IsQueued("https://cdn.example/a.png"));
        Assert.Equal(0, lonely.ActiveDownloads);
    }

    /// <summary>The address of a PNG the host holds back until the test opens the gate.</summary>
    private string Gated(string name)
    {
        // The prefix route serves each gated name, so it is mapped once, on the first call. The
        // same name gives the same address, which is how a test asks for one file twice.
        if (!gatedRoute)
        {
            gatedRoute = true;
            server.MapPrefix("GET", "/gated/", async context =>
            {
                // Requests wait here after the server has logged them, so a test can count
                // downloads that have started but not finished.
                await gate.Task;
                context.Response.ContentType = "image/png";
                await context.Response.Body.WriteAsync(Png());
            });
        }

        return server.Url("/gated/" + name);
    }

    private bool gatedRoute;
}
