using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Ads.Facade;
using Maltrove.Consent;
using Platform.Vendors;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Mechanisms;

public sealed partial class IronSourceProviderTests
{
    /// <summary>
    /// Varies the second of the three consents alone; the other two stay granted, so each
    /// difference in the expected calls comes from this one.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Granted)]
    [InlineData(ConsentStatus.Denied)]
    public void Initialize_SetsUpTheSdkInOrder_WithTheConsentGiven(ConsentStatus privacy)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("IronSource_id", "is-key")));
        f.Started(ConsentStatus.Granted, privacy, ConsentStatus.Granted);
        f.StepSeconds(2);
        var on = privacy == ConsentStatus.Granted;

        // The log is cut at the first interstitial load, which follows setup and is not part of
        // it. The memory figure depends on the machine, so a text such as RAMMemory=8192 becomes
        // RAMMemory=N before the comparison.
        var calls = IronSource.StandIn.Calls.TakeWhile(c => !c.StartsWith("loadInterstitial", StringComparison.Ordinal)).Select(c => Ram().Replace(c, "RAMMemory=N"));
        // The lists are compared element by element, so the order counts as well as the content.
        // Granted expects ten calls; denied expects nine, because the data processing options are
        // then not set. The do_not_sell value is the inverse of the consent: granted gives false,
        // denied gives true.
        Assert.Equal(
            [
                "AdQuality.initialize is-key", "setSegment isPaying=0 RAMMemory=N", "setClientSideCallbacks True",
                .. on ? ["AdSettings.setDataProcessingOptions [] 0 0"] : Array.Empty<string>(),
                "AdQuality.setUserConsent " + on, "setConsent " + on, "setMetaData do_not_sell=" + (on ? "false" : "true"),
                "setUserId " + AppsFlyer.getAppsFlyerId(), "shouldTrackNetworkState True", "init is-key",
            ],
            calls);
        Assert.True(Provider().ironSourceInitialized);
    }

    [Fact]
    public void TheSegment_HoldsTheCustomEntries_TheMemory_AndTheCleanedAdSource_InOrder()
    {
        // Entry 2 has a name but no value. It must be skipped without ending the read, since entry
        // 3 still has to reach the segment.
        using var f = new FacadeHost(FacadeHost.PropertyList(
            ("ironsource_custom_segment_name_1", "tier"), ("ironsource_custom_segment_value_1", "gold"),
            ("ironsource_custom_segment_name_2", "half"),
            ("ironsource_custom_segment_name_3", "cohort"), ("ironsource_custom_segment_value_3", "b")));
        // Must be stored before the facade starts, as the segment is sent during setup. The
        // hyphen, the underscore and the space are dropped, which leaves crosspromotvads.
        Prefs.SetString(IronSourceProvider.AdSourceKey, "cross-promo_tv ads");
        // Turns isPaying to 1; the setup test above leaves this preference unset and expects 0.
        Prefs.SetInt("QV_HAVE_SUBSCRIPTION", 1);
        f.Started(ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted);
        f.StepSeconds(2);

        // Assert.Single returns the matching call and fails on a second one, so this also proves
        // that the segment is set once per start.
        var segment = Ram().Replace(Assert.Single(IronSource.StandIn.Calls, c => c.StartsWith("setSegment", StringComparison.Ordinal)), "RAMMemory=N");
        Assert.Equal("setSegment isPaying=1 tier=gold,cohort=b,RAMMemory=N,AdSource=crosspromotvads", segment);
        Assert.Contains(f.Engine.Log.Entries, e => e.Message.StartsWith("IronSourceProvider :: onSegmentReceivedEvent :: ", StringComparison.Ordinal));
    }

    [Fact]
    public void FailedInterstitialLoads_RetryAfterGrowingDelays_AndASuccessResetsThem()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var sdk = IronSource.StandIn;
        sdk.LoadDelay = 0;
        sdk.AutoClose = true;
        sdk.CloseDelay = 0;
        // Each load takes the next outcome. Loads 1 to 3 fail and load 4 fills; showing that ad
        // leads to load 5, which fails, and load 6, which fills again. A no-fill counts as a
        // failure like the others.
        foreach (var outcome in new[] { AdLoadOutcome.Failure, AdLoadOutcome.NoFill, AdLoadOutcome.Failure, AdLoadOutcome.Fill, AdLoadOutcome.Failure, AdLoadOutcome.Fill })
        {
            sdk.InterstitialLoads.Enqueue(outcome);
        }

        var loads = new List<double>();
        // Started is used here and not Start, because the handler has to be attached before the
        // SDK is up. After Start the first load is already under way, and the count of six below
        // would come out one short.
        var provider = (IronSourceProvider)Started(f).AdsProviderObject!;
        provider.GetInterstitialRequestEvent += () => loads.Add(Time.RealtimeSinceStartupAsDouble);
        // Covers the three waits of about 1.41, 2 and 2.83 seconds, 6.24 in all, with room for
        // whole frames.
        f.StepSeconds(8);
        Assert.True(provider.IsInterstitialReady("results"));
        // The fill must clear the attempt count, or the failure after the show would wait longer
        // than the first delay.
        Assert.Equal(0, provider.retryInterstitialAttempt);

        provider.ShowAdWithLocation("results");
        f.StepSeconds(4);

        var gaps = loads.Zip(loads.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(6, loads.Count);
        // The wait after the nth failure in a row is the square root of 2 to the power n: 1.41, 2,
        // then 2.83 seconds. The fourth gap runs from the fill to the reload after the show and
        // depends on the test, so -1 marks it and the filter drops it. The fifth is back at 1.41.
        // Half a second of slack allows for frame steps.
        Assert.All(new[] { Math.Sqrt(2), 2, Math.Sqrt(8), -1, Math.Sqrt(2) }.Zip(gaps).Where(p => p.First > 0), p => Assert.InRange(p.Second, p.First, p.First + 0.5));
        Assert.True(provider.IsInterstitialReady("results"));
    }

    /// <summary>
    /// After 2 seconds the pending load still blocks a new request, so none is counted; after 6
    /// seconds the block has lapsed and one goes out.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(6, 1)]
    public void ALoadThatNeverReportsBack_BlocksTheNextForFiveSeconds(double apart, int loads)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // Far longer than the test runs, so the first load gives no answer at all.
        IronSource.StandIn.LoadDelay = 1000;
        var provider = Start(f);
        // Counting starts after the startup load, so that load is not in the expected numbers.
        var requested = 0;
        provider.GetInterstitialRequestEvent += () => requested++;
        Assert.True(provider.whileCachingInterstitial);

        f.StepSeconds(apart);
        provider.StartCachingInterstitial();

        Assert.Equal(loads, requested);
    }

    /// <summary>
    /// A reward that comes before the close or shortly after it counts as success. One that comes
    /// too late, or not at all, ends as canceled, and so does a video closed by hand, even with the
    /// timing set to BeforeClose.
    /// </summary>
    [Theory]
    [InlineData(RewardTiming.BeforeClose, false, "VideoSuccess", 0)]
    [InlineData(RewardTiming.AfterClose, false, "VideoSuccess", 0)]
    [InlineData(RewardTiming.Late, false, "VideoCanceled", 1)]
    [InlineData(RewardTiming.Never, false, "VideoCanceled", 1)]
    [InlineData(RewardTiming.BeforeClose, true, "VideoCanceled", 1)]
    public void ARewardedVideo_SettlesOneSecondAfterItsClose(RewardTiming reward, bool closedEarly, string ending, int canceled)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var sdk = IronSource.StandIn;
        (sdk.Reward, sdk.AutoClose, sdk.VideoLength) = (reward, !closedEarly, 3);
        var provider = Start(f);
        var events = Record(provider);
        Assert.True(provider.IsVideoAvailable("double"));

        provider.ShowVideo("double");
        // The provider counts as showing as soon as ShowVideo returns, while the display event is
        // awaited over the next second.
        Assert.True(provider.IsVideoShowed());
        f.StepSeconds(1);
        Assert.Contains("VideoDisplay double", events);
        if (closedEarly)
        {
            // Closes the video about 1 second into its 3.
            IronSource.PressClose();
        }

        // Brings the total to 7 seconds, enough for the 3 second video, its close and the one
        // second wait for a late reward.
        f.StepSeconds(6);

        Assert.False(provider.IsVideoShowed());
        // Exactly one ending may be raised. A success followed by a cancel, or the same ending
        // twice, fails here.
        Assert.Equal(ending, Assert.Single(events, e => e.StartsWith("VideoSuccess", StringComparison.Ordinal) || e.StartsWith("VideoCanceled", StringComparison.Ordinal)));
        // A displayed video counts as showed whatever its ending; the canceled counter rises only
        // in the canceled cases.
        Assert.Equal(1, Prefs.GetInt(IronSourceProvider.ShowedVideoKey));
        Assert.Equal(canceled, Prefs.GetInt(IronSourceProvider.CanceledVideoKey));
        Assert.True(provider.IsVideoAvailable("double"));
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("show fails")]
    [InlineData("capped")]
    public void ARewardedShowWithoutAVideo_FailsAtTheFrameEnd(string why)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var sdk = IronSource.StandIn;
        sdk.RewardedAvailable = why != "no fill";
        // The queued value is false in the other two cases, so there the scripted show failure
        // plays no part and the missing fill or the capped placement is the sole cause.
        sdk.ShowFailures.Enqueue(why == "show fails");
        if (why == "capped")
        {
            sdk.CappedPlacements.Add("double");
        }

        var provider = Start(f);
        var events = Record(provider);

        provider.ShowVideo("double");
        // The failure must not be raised from inside ShowVideo; it arrives once frames are
        // stepped.
        Assert.DoesNotContain("VideoFail double", events);
        f.StepSeconds(1);

        Assert.Contains("VideoFail double", events);
        Assert.False(provider.IsVideoShowed());
        Assert.Equal(0, Prefs.GetInt(IronSourceProvider.ShowedVideoKey));
    }

    /// <summary>
    /// The first show comes before the SDK is up. The later calls are made while the banner is
    /// loading, and the last of them decides what happens when it arrives.
    /// </summary>
    [Theory]
    [InlineData("show", 1, true)]
    [InlineData("show,hide", 0, false)]
    [InlineData("show,hide,show", 1, true)]
    public void ABannerWantedBeforeTheSdkIsUp_ShowsOnArrival_UnlessHiddenMeanwhile(string calls, int shows, bool visible)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        IronSource.StandIn.InitDelay = 3;
        // Gives the load a length of one second, so that hide and show can be called while it is
        // in flight.
        IronSource.StandIn.LoadDelay = 1;
        var provider = (IronSourceProvider)Started(f).AdsProviderObject!;
        var events = Record(provider);

        provider.ShowBanner();
        Assert.False(provider.ironSourceInitialized);
        // Steps until the postponed request turns into a load, at most 40 frames; the assertion
        // after the loop catches a load that did not begin.
        for (var i = 0; i < 40 && !provider.isBannerCaching; i++)
        {
            f.Engine.Step();
        }

        Assert.True(provider.isBannerCaching);
        // The leading show was already made above, so show,hide,show performs hide and then show
        // here, with no frame between them.
        foreach (var call in calls.Split(',').Skip(1))
        {
            if (call == "hide")
            {
                provider.HideBanner();
            }
            else
            {
                provider.ShowBanner();
            }
        }

        f.StepSeconds(2);

        Assert.Equal(shows, events.Count(e => e == "BannerShow"));
        Assert.Equal(visible, provider.isBannerVisible);
        Assert.Equal(visible, IronSource.StandIn.BannerVisible);
        // HideBanner raises nothing by itself during a load: show,hide,show expects no hide event
        // although it makes the same call. The event comes later, and only if the banner is still
        // unwanted.
        Assert.Equal(visible ? 0 : 1, events.Count(e => e == "BannerHide"));
    }

    [Fact]
    public void AFailedBannerLoad_IsRetriedWhileTheBannerIsWanted_AndClicksNameTheNetwork()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        IronSource.StandIn.BannerLoads.Enqueue(AdLoadOutcome.Failure);
        var provider = Start(f);
        var events = Record(provider);

        provider.ShowBanner();
        f.StepSeconds(2);
        IronSource.PressBanner();
        f.Engine.Step();

        Assert.Equal(["BannerIsNotShown", "BannerShow", "ClickOnBanner IronSource"], events.Where(e => e.StartsWith("Banner", StringComparison.Ordinal) || e.StartsWith("Click", StringComparison.Ordinal)));
        Assert.True(IronSource.StandIn.BannerVisible);
    }

    /// <summary>
    /// Without a revenue nothing is reported or queued. With 0.02 and an empty switch the
    /// impression goes to analytics, attribution and the queue. With the switch at TRUE the first
    /// two still get it, but the queue does not.
    /// </summary>
    [Theory]
    [InlineData(null, "", false)]
    [InlineData(0.02, "", true)]
    [InlineData(0.02, "TRUE", false)]
    public void AnImpression_ReachesAnalyticsAttributionAndTheQueue_AsItsRevenueAndTheSwitchSay(double? revenue, string disabled, bool queued)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("Pellum_DISABLE_SENDING_IMPRESSION_DATA_IS", disabled)));
        IronSource.StandIn.ImpressionDefault = new ImpressionScript("unity", "rv_1", revenue);
        var provider = Start(f);

        provider.ShowVideo("double");
        f.StepSeconds(1);

        var sent = revenue is not null;
        Assert.Equal(sent ? ["ad_impression ad_platform=ironSource,ad_source=unity,ad_format=rewarded_video,ad_unit_name=rv_1,currency=USD,value=0.02"] : [], f.Analytics.Events.Where(e => e.StartsWith("ad_impression", StringComparison.Ordinal)));
        Assert.Equal(sent ? ["logAdRevenue unity IronSource 0.02 USD ad_format=rewarded_video,ad_unit_name=rv_1"] : [], AppsFlyer.StandIn.Calls.Where(c => c.StartsWith("logAdRevenue", StringComparison.Ordinal)));
        Assert.Equal(queued, Prefs.HasKey(AdImpressionTracker.QueueKey));
        // With the switch on, the tracker is bypassed and its lifetime revenue stays 0 although
        // 0.02 was reported elsewhere. The other cases expect the revenue itself, with null taken
        // as 0.
        Assert.Equal(sent && !queued ? 0 : revenue ?? 0, provider.impressionTracker!.lifetimeRevenue, 6);
    }

    [Fact]
    public void WithTheAdvertisingIdConsentDenied_AdsStillLoadAndShow_EachCallWarning()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var provider = Start(f, advertising: ConsentStatus.Denied);
        // Startup may already have logged the warning, so the test compares against this count and
        // not against zero.
        var before = Warnings(f);

        provider.ShowVideo("double");
        f.StepSeconds(1);

        Assert.Contains("VideoDisplay", string.Join("|", IronSource.StandIn.Calls) + (provider.IsVideoShowed() ? "VideoDisplay" : ""));
        Assert.True(Warnings(f) > before);
    }

    private static int Warnings(FacadeHost f) => f.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == IronSourceProvider.ConsentWarning);

    /// <summary>
    /// Steps at most 40 frames for the provider to appear. It does not assert that it did, so a
    /// caller's cast would yield null if startup stalled.
    /// </summary>
    private static Pellum Started(FacadeHost f, ConsentStatus advertising = ConsentStatus.Granted)
    {
        var facade = f.Started(ConsentStatus.Granted, ConsentStatus.Granted, advertising);
        for (var i = 0; i < 40 && facade.AdsProviderObject is null; i++)
        {
            f.Engine.Step();
        }

        return facade;
    }

    /// <summary>The facade's provider once the SDK has reported its start.</summary>
    private static IronSourceProvider Start(FacadeHost f, ConsentStatus advertising = ConsentStatus.Granted)
    {
        var provider = (IronSourceProvider)Started(f, advertising).AdsProviderObject!;
        for (var i = 0; i < 40 && !provider.ironSourceInitialized; i++)
        {
            f.Engine.Step();
        }

        // Makes a stalled start fail here, before it can show up as a puzzling failure in the test
        // body.
        Assert.True(provider.ironSourceInitialized);
        return provider;
    }

    /// <summary>
    /// Reads the facade's static instance, for a test that starts the facade itself and keeps no
    /// reference to it.
    /// </summary>
    private static IronSourceProvider Provider() => (IronSourceProvider)Pellum.Instance!.AdsProviderObject!;

    /// <summary>
    /// Returns the live list, which goes on growing as frames are stepped. Events raised before
    /// this call are not in it, so it must run before the action under test.
    /// </summary>
    private static List<string> Record(IronSourceProvider p)
    {
        var events = new List<string>();
        p.VideoDisplayEvent += s => events.Add("VideoDisplay " + s);
        p.VideoFailEvent += s => events.Add("VideoFail " + s);
        p.VideoSuccessEvent += () => events.Add("VideoSuccess");
        p.VideoCanceledEvent += () => events.Add("VideoCanceled");
        p.BannerShowEvent += () => events.Add("BannerShow");
        p.BannerHideEvent += () => events.Add("BannerHide");
        p.BannerIsNotShownEvent += () => events.Add("BannerIsNotShown");
        p.ClickOnBannerEvent += s => events.Add("ClickOnBanner " + s);
        return events;
    }

    [GeneratedRegex(@"RAMMemory=\d+")]
    private static partial Regex Ram();
}
