/*
 * Checks when AdManager lets an interstitial through: the seconds and requests since the last one,
 * remote config switches, the countdown and review mode. The nested Interstitials source is always
 * ready and holds the callbacks, so the test decides how a shown ad ends. Remote swaps the config
 * that AdManager reads. The counters are static on AdManager, so tests set the seconds directly
 * and raise the request count by making requests.
 */
using Engine;
using Tolm.Ads;
using Tolm.Core;

namespace Game.Tests.Ads;

public sealed class AdPacingTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly Interstitials ads = new();
    private readonly Dictionary<string, string> remote = [];
    private readonly List<string> calls = [];
    private readonly AdVariantReference variant = new("complete");

    public AdPacingTests()
    {
        AdManager.source = ads;
        AdManager.adStarted += () => calls.Add("adStarted");
        AdManager.adFinished += () => calls.Add("adFinished");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Requests made (each counts first) with the stored seconds, under each dependency mode.</summary>
    [Theory]
    [InlineData(null, null, null, 60, 1, true)]
    [InlineData(null, null, null, 59, 1, false)]
    [InlineData("0", null, null, 0, 1, false)]
    [InlineData("0", null, null, 0, 2, true)]
    [InlineData("0", null, null, 3600, 1, true)]
    [InlineData("1", "10", "3", 10, 2, false)]
    [InlineData("1", "10", "3", 10, 3, true)]
    [InlineData("1", "10", "3", 9, 3, false)]
    [InlineData("2", "10", "3", 9, 3, true)]
    [InlineData("1", "oops", "x", 60, 1, true)]
    public void TheLastRequest_IsShown_OnlyWhenPaced(string? dependency, string? seconds, string? count, int stored, int requests, bool shown)
    {
        // Mode 1 needs both limits: with 10 seconds and 3 requests set, 10 and 3 shows, but 10 and
        // 2 or 9 and 3 does not. Mode 2 shows at 9 and 3, so enough requests do without the time.
        // Unreadable limits do not block an ad at 60 seconds and 1 request.
        Remote(("INTERSTITIAL_AD_INTERVAL_DEPENDENCY", dependency), ("INTERSTITIAL_AD_TIME_INTERVAL", seconds), ("INTERSTITIAL_AD_FREQUENCY_INTERVAL", count));
        AdManager.timeFromLastInterstitial = stored;
        for (var i = 1; i < requests; i++)
        {
            AdManager.ShowInterstitial(new AdVariantReference("other"), false, null);
            // An earlier request may itself have been shown. Ending it as failed keeps the
            // counters and frees the manager for the next request.
            ads.FailIfShowing();
        }

        ads.shown.Clear();
        AdManager.ShowInterstitial(variant, false, () => calls.Add("callback"));

        Assert.Equal(shown ? ["complete"] : [], ads.shown);
        // A refused request runs its callback at once. A shown one is left open here, so its
        // callback has not run.
        Assert.Equal(shown ? [] : ["callback"], calls);
    }

    [Fact]
    public void AClosedInterstitial_ResetsBothCounters_AFailedOneNeither()
    {
        AdManager.timeFromLastInterstitial = 100;
        AdManager.ShowInterstitial(variant, false, () => calls.Add("callback"));
        ads.End(displayed: true, closed: false);
        // Even after being displayed, an ad that ends in failure keeps the 100 seconds and its own
        // request. It still raises both notices and runs its callback, as the full list below
        // shows.
        Assert.Equal((100, 1), (AdManager.timeFromLastInterstitial, AdManager.interstitialCount));

        AdManager.ShowInterstitial(variant, false, () => calls.Add("callback"));
        ads.End(displayed: true, closed: true);

        Assert.Equal((0, 0), (AdManager.timeFromLastInterstitial, AdManager.interstitialCount));
        Assert.Equal(["adStarted", "adFinished", "callback", "adStarted", "adFinished", "callback"], calls);
        Assert.False(AdManager.isWatchingAd);
    }

    /// <summary>
    /// The queue switch works only together with the interval switch: with the interval switch off,
    /// both the 100 seconds and the single request survive the video.
    /// </summary>
    [Theory]
    [InlineData("true", "false", 100)]
    [InlineData("true", "true", 0)]
    [InlineData("false", "true", 100)]
    public void AWatchedVideo_ResetsTheRequests_AndTheSecondsOnlyWithTheQueueSwitch(string interval, string queue, int secondsAfter)
    {
        Remote(("RESET_INTERSTITIAL_INTERVAL", interval), ("RV_RESET_INT_QUEUE", queue));
        AdManager.Init();
        AdManager.timeFromLastInterstitial = 100;
        AdManager.ShowInterstitial(new AdVariantReference("other"), false, null);
        // The failed interstitial leaves the request count at 1, giving the video something to
        // reset.
        ads.FailIfShowing();
        var video = ScriptedVideoSource.Install();
        AdManager.ShowRewarded(new AdVariantReference("shop"), null);
        video.Play(true);

        Assert.Equal(secondsAfter, AdManager.timeFromLastInterstitial);
        Assert.Equal(interval == "true" ? 0 : 1, AdManager.interstitialCount);
    }

    [Fact]
    public void TheCountdown_ShowsFiveSeconds_RefusesRequestsMeanwhile_ThenTheInterstitial()
    {
        var sdk = new GameObject("SDK");
        // Kept inactive while the countdown widget is assigned, so the manager already has it when
        // it wakes.
        sdk.SetActive(false);
        var manager = sdk.AddComponent<SDKManager>();
        manager.adUITimer = new GameObject("Countdown").AddComponent<UICountdown>();
        sdk.SetActive(true);
        // Set after the manager has woken, so that this source is the one in place when the
        // countdown ends.
        AdManager.source = ads;
        AdManager.timeFromLastInterstitial = 60;

        AdManager.ShowInterstitial(variant, true, null);
        host.Step();
        // Made while the countdown runs, so it is refused and answered at once, yet it still
        // counts: that is why the final count is 2.
        AdManager.ShowInterstitial(variant, false, () => calls.Add("refused"));
        // Checking at 4.5 and 5.5 seconds brackets the five-second countdown without depending on
        // the exact frame.
        host.StepUntilGameTime(4.5);
        Assert.Empty(ads.shown);
        host.StepUntilGameTime(5.5);

        Assert.Equal(["complete"], ads.shown);
        Assert.Equal(["refused"], calls);
        Assert.Equal(2, AdManager.interstitialCount);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    public void TheSdkManager_CountsGameSeconds_ThatStandStillAtTimeScaleZero(float scale, int seconds)
    {
        new GameObject("SDK").AddComponent<SDKManager>();
        Time.TimeScale = scale;
        // 210 frames of 1/60 second make 3.5 seconds; the extra half keeps the expected 3 whole
        // seconds away from a rounding edge.
        host.StepFrames(60 * 3 + 30, 1.0 / 60);

        Assert.Equal((seconds, seconds), (SDKManager.timeInGame, AdManager.timeFromLastInterstitial));
    }

    [Fact]
    public void ACountdownWithoutAWidget_LogsAnError_AndShowsNothing()
    {
        // Enough seconds to pass the pacing, so the request gets as far as the countdown. No
        // SDKManager exists to supply a widget, and the callback is not run either.
        AdManager.timeFromLastInterstitial = 60;
        AdManager.ShowInterstitial(variant, true, () => calls.Add("callback"));

        Assert.Empty(ads.shown);
        Assert.Empty(calls);
        Assert.Contains(host.Log.Entries, e => e.Message == "Tried to show UI Timer for ad but one has not been assigned to the SDKManager!");
    }

    [Theory]
    [InlineData("INTERSTITIALS_ACTIVE", "false")]
    [InlineData("interstitials_disabled_complete", "TRUE")]
    public void RemoteSwitches_TurnInterstitialsOff(string key, string value)
    {
        // A request limit of 0 and 600 stored seconds satisfy the pacing, so only the switch can
        // refuse. The second key ends in the placement's id, and its value is accepted in
        // capitals.
        Remote((key, value), ("INTERSTITIAL_AD_FREQUENCY_INTERVAL", "0"));
        AdManager.timeFromLastInterstitial = 600;

        Assert.False(AdManager.IsInterstitialAvailable(variant));
        // Replaces the whole config, which drops the switch. The ad becoming available shows that
        // the switch alone held it back.
        Remote(("INTERSTITIAL_AD_FREQUENCY_INTERVAL", "0"));
        Assert.True(AdManager.IsInterstitialAvailable(variant));
    }

    [Fact]
    public void ReviewMode_OffersNoAd()
    {
        ScriptedVideoSource.Install();
        // This source reports both kinds of ad as ready and 600 seconds satisfies the pacing,
        // which leaves review mode as the only reason to refuse.
        AdManager.source = ads;
        SDKManager.reviewMode = true;
        AdManager.timeFromLastInterstitial = 600;

        Assert.False(AdManager.IsInterstitialAvailable(variant));
        Assert.False(AdManager.IsRewardedAvailable(variant));
    }

    /// <summary>
    /// Each call replaces the earlier entries. A null value leaves the key out altogether, so a
    /// case can test what happens when a setting is absent.
    /// </summary>
    private void Remote(params (string Key, string? Value)[] entries)
    {
        remote.Clear();
        foreach (var (key, value) in entries)
        {
            if (value is not null)
            {
                remote[key] = value;
            }
        }

        RemoteConfigManager.source = new Ready(remote);
    }

    private sealed class Ready(IReadOnlyDictionary<string, string> map) : IRemoteConfigSource
    {
        public bool IsRemoteConfigInitialized => true;

        public IReadOnlyDictionary<string, string> RemoteConfig => map;
    }

    /// <summary>Interstitials always ready; the test displays and ends the shown one.</summary>
    private sealed class Interstitials : IRewardedVideoSource
    {
        private Action? displayed;
        private Action<bool>? ended;

        public List<string> shown { get; } = [];

        public bool IsRewardedReady(string placement) => true;

        /// <summary>
        /// Closes at once without a reward and is never displayed; tests that need a watched video
        /// install a ScriptedVideoSource instead.
        /// </summary>
        public void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed) => onClosed(false);

        public bool IsInterstitialReady(string placement) => true;

        public void ShowInterstitial(string placement, Action onDisplayed, Action<bool> onEnded)
        {
            // Only records the request and keeps the callbacks; nothing is displayed or ended
            // until the test calls End or FailIfShowing.
            shown.Add(placement);
            displayed = onDisplayed;
            ended = onEnded;
        }

        /// <summary>
        /// Needs an interstitial to have been shown first, since the stored callbacks are null
        /// until then. The parameter hides the field of the same name, hence the this below.
        /// </summary>
        public void End(bool displayed, bool closed)
        {
            if (displayed)
            {
                this.displayed!();
            }

            ended!(closed);
        }

        /// <summary>Ends a shown interstitial as failed, so the counters stay.</summary>
        public void FailIfShowing()
        {
            // Null when no interstitial was let through or the last was already ended here, so
            // callers need not know whether a request was refused.
            if (ended is not null)
            {
                var end = ended;
                // Cleared before the call, so that a new interstitial shown from within the
                // callback keeps its own stored callback.
                ended = null;
                end(false);
            }
        }
    }
}
