/*
 * Checks what the game sees from the facade once ads are in use: its static events, the analytics
 * lines, the consent prompts and warnings, and a few device calls. The ad tests grant the
 * consents, step until the ads have started, subscribe through Subscribe and then act. Raise calls
 * a mechanism's or provider's handler directly, so no ad has to be shown. Some outcomes come only
 * at the end of a frame, so tests step the engine before they compare.
 */
using Maltrove.Consent;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Facade;

public sealed class PellumAdEventsTests
{
    /// <summary>
    /// The second column joins the facade's events with commas, the third joins analytics lines
    /// with "|". The columns are independent: a cached video logs "ad_fill" without a facade event,
    /// a click raises an event without a log line, and a displayed video logs two lines in this
    /// order. Both banner sources must end in the same event.
    /// </summary>
    [Theory]
    [InlineData("interstitial close", "InterstitialClose", "")]
    [InlineData("interstitial display", "InterstitialDisplay", "ad ad_type=interstitial,ad_location=results")]
    [InlineData("interstitial click", "InterstitialClick", "")]
    [InlineData("interstitial fail", "InterstitialFail", "")]
    [InlineData("video cached", "", "ad_fill ad_type=rewarded")]
    [InlineData("video cancel", "VideoCancel", "ad_fill ad_type=rewarded")]
    [InlineData("video click", "VideoClick", "")]
    [InlineData("video success", "VideoSuccess", "")]
    [InlineData("video fail", "VideoFail", "ad_fail ad_type=rewarded,ad_location=results")]
    [InlineData("video display", "VideoDisplay", "ad ad_type=rewarded,ad_location=results|ad_video ad_location=results")]
    [InlineData("provider banner", "BannerDisplay", "")]
    [InlineData("mechanism banner", "BannerDisplay", "")]
    public void TheMechanismsEvents_BecomeTheFacadesEvents_AndAdAnalytics(string source, string raised, string analytics)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var facade = f.Started(ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted);
        // The ad start comes in a later frame than the consent decision, and Raise needs the
        // provider made by it.
        f.StepSeconds(1);
        Assert.True(Pellum.InitializationComplete);
        var events = Subscribe();
        // Drops what the startup logged, so only the effect of the raised event is compared.
        f.Analytics.Events.Clear();

        Raise(facade, source);
        // Lets a frame pass so that an event put off to the frame end is counted as well.
        f.Engine.Step();

        Assert.Equal(raised, string.Join(",", events));
        Assert.Equal(analytics, string.Join("|", f.Analytics.Events.Where(e => e != "no_tablet")));
    }

    [Fact]
    public void ARewardedShowWithNothingReady_FailsAtTheFrameEnd_AndLeavesTheBannerUp()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // Set before the facade starts, so no rewarded ad is ready at any point in the test.
        Platform.Vendors.IronSource.StandIn.RewardedAvailable = false;
        var facade = f.Started(ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted);
        f.StepSeconds(1);
        Pellum.ShowBanner();
        var events = Subscribe();

        Pellum.ShowRewarded("double");
        // The failure must not arrive inside the show call; the caller gets it one step later. A
        // game can therefore finish its own work after ShowRewarded before its handler runs.
        Assert.Empty(events);
        f.Engine.Step();

        Assert.Equal(["VideoFail"], events);
        // A show that fails must neither take the banner off the screen nor forget that one is
        // wanted.
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.True(BannerMechanism.instance!.wantsBanner);
    }

    [Fact]
    public void HideBanner_DropsTheWishForABanner_AndShowBannerBringsItBack()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started(ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted);
        Pellum.ShowBanner();
        Assert.False(BannerMechanism.instance!.wantsBanner); // before the ads start
        f.StepSeconds(1);
        // The call made before the ad start is not remembered, so the banner has to be asked for
        // again.
        Pellum.ShowBanner();
        Assert.True(BannerMechanism.instance!.wantsBanner);

        Pellum.HideBanner();
        Assert.False(BannerMechanism.instance.wantsBanner);
        Pellum.ShowBanner();
        Assert.True(BannerMechanism.instance.wantsBanner);
    }

    /// <summary>
    /// The value is used for both the privacy policy and the advertising id. Readiness is false in
    /// both rows, so the warning is the only difference.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Unknown, true)]
    [InlineData(ConsentStatus.Granted, false)]
    public void UndecidedConsent_OnlyWarns(ConsentStatus decided, bool warns)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started(ConsentStatus.Granted, decided, decided);

        Assert.False(Pellum.IsInterstitialReady("results"));

        Assert.Equal(warns, f.Engine.Log.Entries.Any(e => e.Message == "Consent is undefined! Configure the Consent Config Node."));
    }

    [Fact]
    public void UndecidedConsent_WarnsOncePerUndecidedStretch_ThoughReadinessIsAskedEveryFrame()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started(ConsentStatus.Granted, ConsentStatus.Unknown, ConsentStatus.Unknown);
        // Counts afresh from the log at each call, so it can be used at several points of the
        // test.
        int Warnings() => f.Engine.Log.Entries.Count(e => e.Message == "Consent is undefined! Configure the Consent Config Node.");

        for (var i = 0; i < 5; i++)
        {
            Pellum.IsRewardedReady("double", false);
            f.Engine.StepFrames(1);
        }

        Assert.Equal(1, Warnings());
        f.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        f.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        Pellum.IsInterstitialReady("results");
        // Goes to the fake directly because Decide ignores Unknown and would leave the consent
        // granted.
        f.Consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Unknown);
        Pellum.IsInterstitialReady("results");
        Pellum.IsInterstitialReady("results");
        // One warning is from the five frames of the first stretch and one from the second
        // stretch, which was asked twice. The ask between them, with both consents granted, added
        // none.
        Assert.Equal(2, Warnings());
    }

    [Fact]
    public async Task ShowConsent_AsksForThePolicyAndAnalyticsTogether_AndFailsWithTheAsk()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started();

        await Pellum.ShowConsent();
        // The first ask used the fake's immediate empty answer. From here on an ask returns a
        // failed task, which ShowConsent must pass on to its caller.
        f.Consent.NextAnswer = () => Task.FromException<ConsentViewResult>(new InvalidOperationException("popup broke"));
        await Assert.ThrowsAsync<InvalidOperationException>(Pellum.ShowConsent);

        // Two entries, not four: policy and analytics are combined into one ask, and the failed
        // ask was recorded too.
        Assert.Equal([ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentType.PrivacyPolicy | ConsentType.Analytics], f.Consent.Asked);
    }

    /// <summary>
    /// A null switch means no remote configuration is loaded, and the popup is then on. Consent
    /// already granted still leads to an ask, while a denied one or a "false" switch leads to none.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Unknown, null, 1)]
    [InlineData(ConsentStatus.Granted, "TRUE", 1)]
    [InlineData(ConsentStatus.Unknown, "false", 0)]
    [InlineData(ConsentStatus.Denied, null, 0)]
    public void TheReviewPopup_AsksForTheAdvertisingIdOncePerRun_UnlessSwitchedOffOrDenied(ConsentStatus advertising, string? remoteSwitch, int asks)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started(advertising: advertising);
        if (remoteSwitch is not null)
        {
            f.Remote.Load(("Pellum_SHOW_IDFA_POPUP", remoteSwitch));
        }

        // Turning review mode off must not ask. The two calls after it show that only the first
        // one asks.
        Pellum.SetReviewMode(false);
        Pellum.SetReviewMode(true);
        Pellum.SetReviewMode(true);

        Assert.Equal(asks, f.Consent.Asked.Count(t => t == ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void AFailedReviewPopup_IsLogged()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started();
        f.Consent.NextAnswer = () => Task.FromException<ConsentViewResult>(new InvalidOperationException("popup broke"));

        Pellum.SetReviewMode(true);

        // The caller gets no exception from SetReviewMode, so the log is the only sign of the
        // failure. The task has already failed when it is returned, so no step is needed before
        // the check.
        Assert.Contains("Error while showing popup", f.Engine.Errors);
    }

    [Fact]
    public void ShowWifiSettings_StartsTheSettingsScreen_AndReleasesItsHandles()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // Taken before the call, so the later comparison shows that the handles opened for the
        // settings screen were released again.
        var handles = f.Bridge.LiveHandles;

        Pellum.ShowWifiSettings();

        Assert.Equal("android.settings.WIFI_SETTINGS", f.Bridge.StartedActivities[^1].Fields["action"]);
        Assert.Equal(handles, f.Bridge.LiveHandles);
    }

    [Fact]
    public void TheWhitelist_FindsAnyOfTheSocialNetworksApps()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        Pellum.StartPellum();
        Assert.False(WhitelistMechanism.instance!.IsFbInstalled());

        f.Bridge.Device.InstalledPackages.Add("com.facebook.lite");

        // One of the network's packages is enough. The earlier false answer must not be
        // remembered, since the app is added while the facade is running.
        Assert.True(WhitelistMechanism.instance.IsFbInstalled());
    }

    private static List<string> Subscribe()
    {
        // The returned list keeps filling as events arrive, in the order they are raised. Its
        // names are the ones the test data expects, so a change here needs one there too.
        var events = new List<string>();
        Pellum.InterstitialCloseEvent += () => events.Add("InterstitialClose");
        Pellum.InterstitialDisplayEvent += () => events.Add("InterstitialDisplay");
        Pellum.InterstitialClickEvent += () => events.Add("InterstitialClick");
        Pellum.InterstitialFailEvent += () => events.Add("InterstitialFail");
        Pellum.VideoCancelEvent += () => events.Add("VideoCancel");
        Pellum.VideoClickEvent += () => events.Add("VideoClick");
        Pellum.VideoSuccessEvent += () => events.Add("VideoSuccess");
        Pellum.VideoFailEvent += () => events.Add("VideoFail");
        Pellum.VideoDisplayEvent += () => events.Add("VideoDisplay");
        Pellum.BannerDisplayEvent += () => events.Add("BannerDisplay");
        return events;
    }

    private static void Raise(Pellum facade, string source)
    {
        // Needs a facade whose ads have started: the "provider banner" case casts the provider
        // object, which exists only after that.
        var interstitials = facade.Interstitials!;
        var videos = facade.Rewarded!;
        // The switch only picks the handler, and the call at the end runs it. Cases with a
        // location wrap it in a lambda. An unknown source throws, so a misspelt row fails instead
        // of passing with no events.
        Action raise = source switch
        {
            "interstitial close" => interstitials.OnInterstitialClose,
            "interstitial display" => () => interstitials.OnInterstitialDisplay("results"),
            "interstitial click" => interstitials.OnInterstitialClick,
            "interstitial fail" => interstitials.OnInterstitialFail,
            "video cached" => videos.OnVideoCachedSuccessfulEvent,
            "video cancel" => videos.OnVideoCanceledEvent,
            "video click" => videos.OnVideoClickEvent,
            "video success" => videos.OnVideoSuccessEvent,
            "video fail" => () => videos.OnVideoFailEvent("results"),
            "video display" => () => videos.OnVideoDisplayEvent("results"),
            "provider banner" => ((IronSourceProvider)facade.AdsProviderObject!).OnBannerShowEvent,
            "mechanism banner" => BannerMechanism.instance!.OnCrossPromoBannerShown,
            _ => throw new ArgumentOutOfRangeException(nameof(source), source, null),
        };
        raise();
    }
}
