using Engine;
using Platform.Vendors;

namespace Platform.Tests.Vendors;

public sealed class IronSourceTests
{
    [Fact]
    public void Answers_ComeFromTheFrame_NeverInsideTheCall_AfterTheProfilesDelays()
    {
        using var host = new EngineHarness(0.25);
        var sdk = IronSource.StandIn;
        (sdk.InitDelay, sdk.LoadDelay) = (1, 0.5);
        // The queue holds one outcome, used by the first load after initialisation; the load after
        // that falls back to the default and succeeds.
        sdk.InterstitialLoads.Enqueue(AdLoadOutcome.NoFill);
        var events = new List<string>();
        IronSourceEvents.onSdkInitializationCompletedEvent += () => events.Add("init");
        IronSourceEvents.onRewardedVideoAvailabilityChangedEvent += a => events.Add("video " + a);
        IronSourceEvents.onInterstitialAdLoadFailedEvent += e => events.Add("load failed " + e.code);
        IronSourceEvents.onInterstitialAdReadyEvent += () => events.Add("ready");

        // Loading before init is a deliberate mistake that is answered with code 508, and it must
        // not use up the queued NoFill.
        IronSource.Agent.loadInterstitial();
        IronSource.Agent.init("key");
        Assert.Empty(events);
        // Four frames of 0.25 reach the init delay of 1; the three frames stepped after the two
        // loads pass the load delay of 0.5.
        host.StepFrames(4);
        IronSource.Agent.loadInterstitial();
        IronSource.Agent.loadInterstitial();
        Assert.DoesNotContain("load failed 509", events);
        host.StepFrames(3);

        Assert.Equal(["load failed 508", "init", "video True", "load failed 509", "ready"], events);
        Assert.True(IronSource.Agent.isInterstitialReady());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShownInterstitial_IsAnOverlayWhoseCloseWaitsForItsDelay_AndReportsOneImpression(bool visit)
    {
        using var host = new EngineHarness(0.25);
        var sdk = IronSource.StandIn;
        (sdk.InitDelay, sdk.LoadDelay, sdk.CloseDelay, sdk.AutoClose) = (0, 0, 2, false);
        sdk.ImpressionDefault = new ImpressionScript("unity", "i_1", null);
        var events = new List<string>();
        IronSourceEvents.onInterstitialAdClosedEvent += () => events.Add("closed");
        IronSourceEvents.onInterstitialAdClickedEvent += () => events.Add("clicked");
        // The last two parts check a missing revenue twice: the property is null, shown as "none",
        // and allData has no "revenue" key at all, shown as "False".
        IronSourceEvents.onImpressionDataReadyEvent += d => events.Add($"impression {d.adUnit} {d.adNetwork} {d.revenue?.ToString() ?? "none"} {d.allData.ContainsKey("revenue")}");
        IronSource.Agent.init("key");
        host.Step();
        IronSource.Agent.loadInterstitial();
        host.Step();

        IronSource.Agent.showInterstitial("results");
        host.Step();
        Assert.NotNull(GameObject.Find(IronSource.InterstitialOverlay));
        // Only one frame has passed of the close delay of 2, so this press must do nothing; the
        // expected list has a single "closed".
        IronSource.PressClose();
        if (visit)
        {
            // A visit adds "clicked" but leaves the ad open, as "closed" comes only from the later
            // press.
            IronSource.PressVisit();
        }

        // Nine frames make 2.25 s, past the close delay of 2, so the next press counts.
        host.StepFrames(9);
        IronSource.PressClose();
        host.Step();

        Assert.Null(GameObject.Find(IronSource.InterstitialOverlay));
        Assert.Equal(["impression interstitial unity none False", .. visit ? ["clicked"] : Array.Empty<string>(), "closed"], events);
        // Showing uses up the loaded ad, so another load is needed before the next one.
        Assert.False(IronSource.Agent.isInterstitialReady());
    }

    [Fact]
    public void TheBanner_IsAStripShownOnceLoaded_UntilHidden()
    {
        using var host = new EngineHarness(0.25);
        var sdk = IronSource.StandIn;
        (sdk.InitDelay, sdk.LoadDelay) = (0, 0);
        IronSource.Agent.init("key");
        host.Step();

        IronSource.Agent.loadBanner(IronSourceBannerSize.SMART, IronSourceBannerPosition.BOTTOM);
        // Even with no delay the banner waits for the next frame, as loads are not answered inside
        // the call.
        Assert.False(sdk.BannerVisible);
        host.Step();
        Assert.True(sdk.BannerVisible);
        IronSource.Agent.hideBanner();
        Assert.False(sdk.BannerVisible);
        // A hidden banner stays loaded and returns at once, while a destroyed one is gone, so the
        // displayBanner after destroyBanner shows nothing.
        IronSource.Agent.displayBanner();
        Assert.True(sdk.BannerVisible);
        IronSource.Agent.destroyBanner();
        IronSource.Agent.displayBanner();

        Assert.False(sdk.BannerVisible);
    }

    [Fact]
    public void AProfileFile_SetsTheDefaults_AndOneThatIsNoProfileIsRefused()
    {
        var sdk = new MediationStandIn();
        sdk.LoadText("""{ "neverInitializes": true, "interstitial": "Failure", "reward": "Late", "capped": ["menu"], "impression": { "network": "n", "instance": "i", "revenue": null } }""", "test");

        // A null delay is how "neverInitializes" is stored.
        Assert.Null(sdk.InitDelay);
        Assert.Equal(AdLoadOutcome.Failure, sdk.InterstitialDefault);
        Assert.Equal(RewardTiming.Late, sdk.Reward);
        Assert.Contains("menu", sdk.CappedPlacements);
        Assert.Equal(new ImpressionScript("n", "i", null), sdk.ImpressionDefault);
        // A reward name that is not among the known ones is refused with an exception and does not
        // fall back to a default.
        Assert.Throws<InvalidDataException>(() => sdk.LoadText("{ \"reward\": \"Sometimes\" }", "test"));
    }
}
