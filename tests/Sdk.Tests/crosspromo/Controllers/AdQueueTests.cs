/*
 * Checks the round robin of AdQueue: which entry a pick yields, how impressions move the position,
 * which entries are remembered as not ready, and which creatives are requested ahead of time.
 * FakeQueueOwner stands behind the queues: its Queue method builds one with the listed entries
 * lacking creatives, Installed filters entries out by app identifier, and Fake records download
 * requests. A pick moves past entries it can't use, while Advance counts an impression and also
 * sets off further downloads. The last tests cover use from several threads and AdData's own
 * readiness.
 */
using Engine;
using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo.Controllers;

public sealed class AdQueueTests : SdkTest
{
    private readonly FakeQueueOwner owner = new();

    /// <summary>
    /// Steps: "pN" a web-view pick that must yield entry N ("p-" none), "i" an impression, "rN" entry N's creatives
    /// arrive, "xN" entry N's app gets installed; then the position and the not-ready list after the last step.
    /// </summary>
    [Theory]
    [InlineData(3, "", "p0 p0 i p1 i i p0", 0, "")]
    [InlineData(3, "1", "i p2", 2, "1")]
    [InlineData(3, "1", "i p2 r1 p1", 2, "")]
    [InlineData(3, "1", "i p2 r1 p1 i p0", 0, "")]
    [InlineData(3, "0,1,2", "p- p-", 0, "")]
    [InlineData(3, "", "x0 p1 i p2 i p1", 1, "")]
    [InlineData(3, "2", "p0 x0 x1 p-", 0, "2")]
    [InlineData(0, "", "p-", 0, "")]
    public void Picks_FollowTheRoundRobin(int count, string missing, string steps, int position, string notReady)
    {
        // Take "i p2 r1 p1 i p0" with entry 1 missing. The impression moves to 1, and the pick
        // notes 1 as not ready and yields 2. Once its creatives arrive, 1 is picked from the list
        // while the position stays 2. The next impression passes the end, so the pick yields 0.
        var queue = owner.Queue(count, [.. missing.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)]);

        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case 'p':
                    var picked = queue.GetNextReadyQueueElement(true, true);
                    Assert.Equal(step[1..] == "-" ? null : queue.queue[int.Parse(step[1..])], picked);
                    break;
                case 'i':
                    queue.Advance();
                    break;
                case 'r':
                    var arrived = queue.queue[int.Parse(step[1..])];
                    arrived.localContentAssetUrl = "/local/a.mp4";
                    arrived.localHostAssetUrl = "/local/a.html";
                    break;
                case 'x':
                    // An installed app is skipped but not noted as not ready, since waiting
                    // wouldn't make it usable.
                    owner.Installed.Add(queue.queue[int.Parse(step[1..])].internalIdentifier);
                    break;
            }
        }

        Assert.Equal(position, queue.CurrentAdIndex);
        Assert.Equal(notReady, string.Join(',', queue.NotReadyElements));
    }

    /// <summary>
    /// The not-ready list fills only after the queue has had a ready entry. Before that a pick
    /// finds nothing, leaves the position at 1 and records nothing.
    /// </summary>
    [Fact]
    public void Pick_BeforeAnyEntryWasReady_ChangesNothing()
    {
        var queue = owner.Queue(3, 0, 1, 2);
        queue.Advance();

        Assert.Null(queue.GetNextReadyQueueElement(false, true));
        Assert.Equal(1, queue.CurrentAdIndex);
        Assert.Empty(queue.NotReadyElements);
    }

    [Fact]
    public void LapWithoutAReadyEntry_RecordsEachWaitingEntryOnce()
    {
        var queue = owner.Queue(3, 1, 2);
        // This successful pick is needed first: without it the later empty laps would record
        // nothing.
        Assert.Same(queue.queue[0], queue.GetNextReadyQueueElement(true, true));
        owner.Installed.Add("app0");

        Assert.Null(queue.GetNextReadyQueueElement(true, true));
        // The second empty lap meets entries 1 and 2 again and must not add them twice.
        Assert.Null(queue.GetNextReadyQueueElement(true, true));
        Assert.Equal("1,2", string.Join(',', queue.NotReadyElements));
    }

    /// <summary>
    /// An entry without a page address counts as HostAssetReady, as the last test shows, yet a pick
    /// that requires a host must still pass it over.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void EntryWithoutAHostPage_CountsOnlyWhenNoHostIsRequired(bool requireHost, bool requireContent, bool yielded)
    {
        var queue = new AdQueue("default", owner);
        var data = FakeQueueOwner.Entry("a", host: false).ToAdData();
        data.localContentAssetUrl = "/local/a.mp4";
        queue.Add(data);

        Assert.Equal(yielded, queue.GetNextReadyQueueElement(requireHost, requireContent) is not null);
    }

    /// <summary>
    /// The count is in entries, not files: two entries give four requests, and the third entry is
    /// left alone.
    /// </summary>
    [Fact]
    public void Prewarm_QueuesTheFirstEntriesLackingCreatives_ContentFirst()
    {
        var queue = owner.Queue(3, 0, 1, 2);

        queue.StartDownloadingAssets(2);

        Assert.Equal(
            ["https://cdn.test/app0.mp4", "https://cdn.test/app0.html", "https://cdn.test/app1.mp4", "https://cdn.test/app1.html"],
            owner.Fake.Asked.Select(a => a.Url));
        Assert.Equal([true, false, true, false], owner.Fake.Asked.Select(a => a.IsContent));
        Assert.Contains("[CP] Starting assets prewarm for placement default", host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Prewarm_OfACreativeAlreadyDownloading_AsksForItAgainAndStops()
    {
        // The fake now treats a request as started at once. On the second of the two turns a.mp4
        // is therefore already under way, so it is asked for again and the walk ends before b.
        owner.Fake.StartAtOnce = true;
        var queue = new AdQueue("default", owner);
        queue.Add(FakeQueueOwner.Entry("a", host: false).ToAdData());
        queue.Add(FakeQueueOwner.Entry("b", host: false).ToAdData());

        queue.StartDownloadingAssets(2);

        Assert.Equal(["https://cdn.test/a.mp4", "https://cdn.test/a.mp4"], owner.Fake.Asked.Select(a => a.Url));
    }

    /// <summary>
    /// Both queues hold the same addresses, and each sends its own two requests, hence four. Each
    /// entry must ask for itself, or the arriving file would fill only the first queue's entry.
    /// </summary>
    [Fact]
    public void FileAnotherQueueAskedFor_StillReachesThisQueuesEntry()
    {
        var first = owner.Queue(1, 0);
        var second = owner.Queue(1, 0);
        first.StartDownloadingAssets(1);

        second.StartDownloadingAssets(1);
        second.Advance();
        owner.Fake.CompleteAll();

        Assert.Equal(4, owner.Fake.Asked.Count);
        Assert.Same(second.queue[0], second.GetNextReadyQueueElement(true, true));
    }

    /// <summary>
    /// Entry 0 is installed, so the prewarm goes to entry 1, whose video then fails. The impression
    /// starts a new walk that has to pass both and request entry 2.
    /// </summary>
    [Fact]
    public void Walk_SkipsFilteredAndFailedEntries()
    {
        var queue = owner.Queue(3, 0, 1, 2);
        owner.Installed.Add("app0");
        owner.Fake.StartAtOnce = true;
        queue.StartDownloadingAssets(1);
        owner.Fake.Fail("https://cdn.test/app1.mp4");
        // Clearing the log leaves only the requests that Advance causes.
        owner.Fake.Asked.Clear();

        queue.Advance();

        Assert.Equal(["https://cdn.test/app2.mp4", "https://cdn.test/app2.html"], owner.Fake.Asked.Select(a => a.Url));
    }

    [Fact]
    public async Task PicksAndImpressions_RunAgainstArrivingCreatives_FromSeveralThreads()
    {
        var queue = owner.Queue(16, [.. Enumerable.Range(0, 16)]);
        queue.StartDownloadingAssets(4);
        var wrong = 0;

        async Task Pick()
        {
            // Without this yield the loop, which awaits nothing, would run to its end before the
            // next task was even started.
            await Task.Yield();
            for (var i = 0; i < 2000; i++)
            {
                // Addresses are only filled during this test, never emptied, so an entry found
                // unready here was unready when it was picked.
                if (queue.GetNextReadyQueueElement(true, true) is { } picked && !(picked.ContentAssetReady && picked.HostAssetReady))
                {
                    Interlocked.Increment(ref wrong);
                }

                if (i % 3 == 0)
                {
                    queue.Advance();
                }
            }
        }

        async Task Deliver()
        {
            await Task.Yield();
            foreach (var entry in queue.queue)
            {
                // The content path is set before the host path, which leaves a moment when an
                // entry is half ready and must not be picked.
                entry.localContentAssetUrl = "/local/c";
                entry.localHostAssetUrl = "/local/h";
                owner.Fake.CompleteAll();
            }
        }

        await Task.WhenAll(Pick(), Pick(), Pick(), Deliver());

        Assert.Equal(0, wrong);
        // Each picker advances 667 times, 2001 in all, so the upper bound is generous. The check
        // is mainly that racing updates leave the position in a sane range.
        Assert.InRange(queue.CurrentAdIndex, 0, 16 * 3000);
        Assert.NotNull(queue.GetNextReadyQueueElement(true, true));
        Assert.All(queue.NotReadyElements, i => Assert.InRange(i, 0, 15));
    }

    [Fact]
    public void AdData_ReadinessFollowsTheAddresses()
    {
        var data = FakeQueueOwner.Entry("a").ToAdData();
        Assert.False(data.ContentAssetReady || data.HostAssetReady);

        data.localContentAssetUrl = "/c";
        Assert.True(data.ContentAssetReady);
        Assert.False(data.HostAssetReady);

        // An entry with neither video nor page has nothing to wait for and is ready from the
        // start.
        var bare = FakeQueueOwner.Entry("b", host: false, video: false).ToAdData();
        Assert.True(bare.ContentAssetReady && bare.HostAssetReady);
    }
}
