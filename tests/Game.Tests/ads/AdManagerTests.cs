/*
 * Checks AdManager's rewarded videos: showing, callbacks, placement names and the polling fetch
 * that waits for a video. A ScriptedVideoSource stands in for the ad network and lets the test
 * decide when a video is ready, displayed and closed. Callbacks and the static adStarted and
 * adFinished notices go into one list, so their relative order can be asserted. Fetches advance
 * with the engine's game time.
 */
using Engine;
using Tolm.Ads;
using Tolm.Core;

namespace Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public AdManagerTests()
    {
        AdManager.adStarted += () => calls.Add("adStarted");
        AdManager.adFinished += () => calls.Add("adFinished");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void WithoutAnAdNetwork_NoVideoIsReady_AndAShowFailsAtOnce_ThenRunsTheStartCallback()
    {
        var variant = new AdVariantReference("shop");

        Assert.False(AdManager.IsRewardedAvailable(variant, ""));
        AdManager.ShowRewarded(variant, ok => calls.Add("callback " + ok), "", () => calls.Add("start"));

        // The failure is answered before the start callback runs, and neither adStarted nor
        // adFinished is raised.
        Assert.Equal(["callback False", "start"], calls);
        Assert.False(AdManager.isWatchingAd);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShownVideo_StartsThenEnds_WithItsResultOnce_BeforeTheNotices(bool rewarded)
    {
        var source = ScriptedVideoSource.Install();
        AdManager.ShowRewarded(new AdVariantReference("shop"), ok => calls.Add("callback " + ok), "_double", () => calls.Add("start"));
        // Requesting a video runs nothing; the start callback waits until the source displays it.
        Assert.Empty(calls);

        source.Display();
        Assert.True(AdManager.isWatchingAd);
        source.Close(rewarded);
        // A second close with the opposite result and a late display must both be ignored, or the
        // list below would hold extra entries.
        source.Close(!rewarded);
        source.Display();

        Assert.Equal(["shop_double"], source.shown);
        Assert.Equal(["start", "adStarted", "callback " + rewarded, "adFinished"], calls);
        Assert.False(AdManager.isWatchingAd);
    }

    [Fact]
    public void ANewShow_AnswersTheReplacedCallbackFalse_AndTheNewOneOnce()
    {
        var source = ScriptedVideoSource.Install();
        AdManager.ShowRewarded(new AdVariantReference("a"), ok => calls.Add("first " + ok));
        AdManager.ShowRewarded(new AdVariantReference("b"), ok => calls.Add("second " + ok));

        source.Play(true);

        // The first callback is answered as soon as the second request replaces it, before any
        // video starts.
        Assert.Equal(["first False", "adStarted", "second True", "adFinished"], calls);
    }

    /// <summary>
    /// A null variant and an empty id both become NONE, and the suffix is then appended: an empty
    /// id with "_x" gives NONE_x.
    /// </summary>
    [Theory]
    [InlineData(null, "", "NONE")]
    [InlineData("", "_x", "NONE_x")]
    [InlineData("shop", "", "shop")]
    public void ThePlacement_IsTheVariantIdAndSuffix(string? id, string suffix, string placement)
    {
        var source = ScriptedVideoSource.Install();

        AdManager.ShowRewarded(id is null ? null : new AdVariantReference(id), null, suffix);

        Assert.Equal([placement], source.shown);
    }

    [Fact]
    public void AFetch_PollsEverySecond_OncePerOwner_AndCallsBackOnceAVideoIsReady()
    {
        var source = ScriptedVideoSource.Install(ready: false);
        var owner = new GameObject("button");
        var variant = new AdVariantReference("shop");
        var called = 0;
        var listedAtCallback = 0;
        AdManager.FetchRV(owner, variant, () =>
        {
            called++;
            listedAtCallback = AdManager.activeRvFetches.Count;
        });
        // A second fetch for the same owner must be dropped; adding 100 would make it obvious if
        // this callback ever ran.
        AdManager.FetchRV(owner, variant, () => called += 100);
        Assert.Equal(1, source.queries);

        host.StepUntilGameTime(2.1);
        // One query at the start and one each at 1 and 2 seconds. The fourth, at 3 seconds, finds
        // the video ready.
        Assert.Equal(3, source.queries);
        source.ready = true;
        host.StepUntilGameTime(3.1);
        // The fetch is still listed while its callback runs and is removed by the next frame, so
        // code in the callback sees a count of 1.
        Assert.Equal((1, 1), (called, listedAtCallback));

        host.Step();
        Assert.Empty(AdManager.activeRvFetches);
        host.StepUntilGameTime(6);
        Assert.Equal(1, called);
        Assert.Equal(4, source.queries);
    }

    [Fact]
    public void AFetchForADestroyedOwner_EndsWithALogLine_AndNoCallback()
    {
        ScriptedVideoSource.Install(ready: false);
        var owner = new GameObject("button");
        var called = false;
        AdManager.FetchRV(owner, new AdVariantReference("shop"), () => called = true);

        EngineObject.Destroy(owner);
        host.StepUntilGameTime(1.6);
        // A video becomes ready only after the owner is gone, so a missing callback proves the
        // fetch ended rather than kept waiting.
        AdManager.source = ScriptedVideoSource.Install(ready: true);
        host.StepUntilGameTime(4);

        Assert.False(called);
        Assert.Contains(host.Log.Entries, e => e.Message == "owner is null");
        Assert.Empty(AdManager.activeRvFetches);
    }

    /// <summary>
    /// The number of asks follows the polls at 0, 1, 2 and 3 seconds. A ready video needs 1; one
    /// made ready after 2.1 seconds is found by the 4th. With the owner destroyed at 2.1 the count
    /// stays at 3, because the next poll notices the loss before asking.
    /// </summary>
    [Theory]
    [InlineData(true, false, "ready", 1)]
    [InlineData(false, true, "ready", 4)]
    [InlineData(false, false, "owner gone", 3)]
    public void AFetchStartedOnItsOwn_PollsEverySecond_UntilAVideoIsReady_OrItsOwnerIsGone(bool readyAtOnce, bool ownerStays, string ended, int asks)
    {
        var source = ScriptedVideoSource.Install(ready: readyAtOnce);
        var owner = new GameObject("button");
        var fetch = new RVFetch(owner, new AdVariantReference("shop"));
        var results = new List<string>();

        fetch.StartFetch(() => results.Add("ready"), () => results.Add("owner gone"));
        host.StepUntilGameTime(2.1);
        if (ownerStays)
        {
            source.ready = true;
        }
        else
        {
            // In the first case the fetch has already succeeded, so losing the owner now must add
            // no second result.
            EngineObject.Destroy(owner);
        }

        host.StepUntilGameTime(6);

        Assert.Equal([ended], results);
        Assert.Equal(asks, source.queries);
        Assert.Equal(ended == "owner gone", host.Log.Entries.Any(e => e.Message == "owner is null"));
    }
}
