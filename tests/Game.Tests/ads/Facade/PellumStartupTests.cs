/*
 * Tests the facade's way from creation to started ads, as tracked by Pellum.State: Created,
 * CoreUp, AttributionStarted, AdsStarted and Destroyed. A test builds a FacadeHost with the
 * property list under test, sets scripts and subscriptions, and calls Started, which creates the
 * facade, brings up the core and then decides the analytics consent. That decision lets
 * attribution and then the ads begin, unless a configured wait for remote configuration, a deep
 * link or conversion data holds the ads back. The other tests cover parameters, crash keys, the
 * app events SDK and flags that choose optional parts.
 */
using Engine;
using Maltrove.Consent;
using Platform.Vendors;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Facade;

public sealed class PellumStartupTests
{
    /// <summary>
    /// In order of creation, since the tests compare the sequence. BannerMechanism is left out
    /// because it joins only when the core comes up.
    /// </summary>
    private static readonly string[] CreatedChildren = ["InterstitialMechanism", "RewardedMechanism", "WhitelistMechanism", "DeviceRegionMechanism", "AnalyticsTracker"];

    [Fact]
    public void TheFacade_IsMadeOnce_KeptAcrossSceneLoads_AndNeverAgainOnceDestroyed()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Engine.Engine.Scenes.Register("Next", _ => { });

        Pellum.StartPellum();
        var facade = Pellum.Instance!;
        Pellum.StartPellum();
        Assert.Same(facade, Pellum.Instance);
        Assert.Equal("Pellum", facade.GameObject.Name);
        Assert.Equal(CreatedChildren, FacadeHost.Children(facade));
        Assert.Equal(PellumState.Created, Pellum.State);

        // The load is carried out by the next step. The facade must live on through it, and the
        // new scene must not add a second one.
        SceneManager.LoadScene("Next");
        f.Engine.Step();
        Assert.True(facade);
        Assert.Single(EngineObject.FindObjectsOfType<Pellum>());

        EngineObject.Destroy(facade.GameObject);
        // Destruction also waits for the step. After it the state is final: StartPellum makes no
        // new facade, and the static calls answer false or an empty string without a consent
        // warning.
        f.Engine.Step();
        Pellum.StartPellum();
        Assert.Null(Pellum.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Pellum>());
        Assert.Equal(PellumState.Destroyed, Pellum.State);
        Assert.False(Pellum.IsInterstitialReady("menu"));
        Assert.Equal("", Pellum.GetLocalParameter("AppsFlyer_appId"));
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Message.Contains("Consent is undefined", StringComparison.Ordinal));
    }

    [Fact]
    public void BeforeTheAdStart_TheStaticSurfaceAnswers_AndTheFirstCallMakesTheFacade()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("appId", "com.tavrin.coaster")));

        // This call creates the facade, as nothing called StartPellum before it. The banner calls
        // further down must do nothing harmful although no banner mechanism exists before the core
        // is up.
        Assert.False(Pellum.IsRewardedReady("double", false));
        Assert.NotNull(Pellum.Instance);
        Assert.False(Pellum.IsInterstitialReady("results"));
        Assert.False(Pellum.IsRewardedShowed());
        Pellum.StartCachingInterstitial();
        Pellum.ShowBanner();
        Pellum.HideBanner();
        Assert.Null(BannerMechanism.instance);
        Assert.False(Pellum.InitializationComplete);
        Assert.Equal("com.tavrin.coaster", Pellum.GetAppId());
        Assert.Equal("US", Pellum.GetDeviceRegion());
        Assert.True(Pellum.Instance!.IsFirstSession);
        // The stored flag is already 0 while this run still counts as the first, so only the next
        // launch sees the change. The default of 1 shows that the key was really written.
        Assert.Equal(0, Prefs.GetInt(Pellum.FirstSessionKey, 1));
    }

    /// <summary>
    /// What matters is that a decision was made, not which one: Denied starts attribution and ads
    /// just as Granted does. Consent only changes what is passed on, namely the customer id and the
    /// provider's consent flag.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Unknown, false, false)]
    [InlineData(ConsentStatus.Granted, true, true)]
    [InlineData(ConsentStatus.Denied, true, true)]
    public void AttributionAndAds_WaitForTheAnalyticsDecision_EitherWay(ConsentStatus analytics, bool attribution, bool ads)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Analytics.AppInstanceId = "instance-7";

        var facade = f.Started(analytics, privacy: ConsentStatus.Granted);
        // Longer than the ten-second limit on conversion data, so a missing provider in the
        // Unknown row is held back and not merely late.
        f.StepSeconds(15);

        Assert.Equal(attribution, facade.AppsFlyer != null);
        Assert.Equal(ads, Pellum.InitializationComplete);
        Assert.Equal(attribution, AppsFlyer.StandIn.Started);
        Assert.Equal(analytics == ConsentStatus.Granted ? "instance-7" : null, AppsFlyer.StandIn.CustomerUserId);
        if (attribution)
        {
            Assert.Equal(analytics == ConsentStatus.Granted, facade.AppsFlyer!.hasGdprConsent);
            Assert.Equal([.. CreatedChildren, "BannerMechanism", "AppsFlyerProvider", "IronSourceProvider"], FacadeHost.Children(facade));
        }
        else
        {
            Assert.Equal([.. CreatedChildren, "BannerMechanism"], FacadeHost.Children(facade));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithTheRemoteWait_TheAdStartFollowsTheLoadOrItsFailure_SubscribedOnce(bool loads)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("initialize_after_remote_config", "TRUE")));
        f.Started(ConsentStatus.Granted);
        var subscribed = f.Remote.Subscribers;
        // The fake raises its event for a repeated status too, so each round gives the facade
        // another chance to subscribe again. The count must not grow.
        for (var i = 0; i < 3; i++)
        {
            f.Decide(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        }

        f.StepSeconds(2);
        Assert.Equal(subscribed, f.Remote.Subscribers);
        Assert.Equal(8, subscribed); // two of them are the interstitial and rewarded mechanisms', kept for every load
        // Attribution has gone ahead while the ads are still held, because the remote wait applies
        // to the ads only.
        Assert.Equal(PellumState.AttributionStarted, Pellum.State);

        if (loads)
        {
            f.Remote.Load(("BannerRefreshTime", "30"));
        }
        else
        {
            f.Remote.Fail();
        }

        f.Engine.Step();
        Assert.True(Pellum.InitializationComplete);
        // Four of the eight subscriptions go once the wait is over, whether it ended in a load or
        // in a failure. Any that stayed would react again to a later load.
        Assert.Equal(4, f.Remote.Subscribers);
    }

    /// <summary>
    /// Here the fetch is over before the facade has a reason to wait for it. An empty load leaves
    /// IsRemoteConfigLoaded false, so that property alone can't show that the fetch has ended.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFetchThatEndedEmptyOrFailedBeforeTheDecision_DoesNotHoldTheAdsBack(bool fails)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("initialize_after_remote_config", "TRUE")));
        f.Started();
        if (fails)
        {
            f.Remote.Fail();
        }
        else
        {
            f.Remote.Load();
        }

        f.Decide(ConsentType.Analytics, ConsentStatus.Granted);
        // One frame is enough, as no deep-link wait is configured and the ads need not wait for
        // conversion data.
        f.Engine.Step();

        Assert.True(Pellum.InitializationComplete);
    }

    /// <summary>
    /// Without the service neither a load nor a failure could ever arrive, so waiting for one would
    /// never end.
    /// </summary>
    [Fact]
    public void WithoutARemoteConfigurationService_TheRemoteWaitDoesNotHoldTheAdsBack()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("initialize_after_remote_config", "TRUE")), remoteService: false);
        f.Started(ConsentStatus.Granted);
        f.Engine.Step();
        Assert.True(Pellum.InitializationComplete);
    }

    /// <summary>
    /// On a first run the full deep-link time passes even if conversion data came sooner: 6 seconds
    /// by default or for the unreadable "abc". The key "deeplink_wait_time" wins over
    /// "deepling_wait_time", so 2.5 beats 9, but the second works alone. Later runs wait for
    /// conversion data: 0.5 seconds for a prompt answer, 10 if none comes in time. The limit of ten
    /// does not cut the configured 12. A lowercase "true" switches the wait off.
    /// </summary>
    [Theory]
    [InlineData(true, "TRUE", null, null, ConversionScript.Organic, 6.0)]
    [InlineData(true, "TRUE", "abc", null, ConversionScript.Organic, 6.0)]
    [InlineData(true, "TRUE", "2.5", "9", ConversionScript.Organic, 2.5)]
    [InlineData(true, "TRUE", null, "3", ConversionScript.Organic, 3.0)]
    [InlineData(true, "true", null, null, ConversionScript.None, 0.0)]
    [InlineData(false, "TRUE", null, null, ConversionScript.Organic, FacadeHost.Latency)]
    [InlineData(false, "TRUE", null, null, ConversionScript.None, 10.0)]
    [InlineData(false, "TRUE", null, null, ConversionScript.Late, 10.0)]
    [InlineData(true, "TRUE", "12", null, ConversionScript.Failure, 12.0)]
    public void TheAdStart_WaitsForADeepLinkOnTheFirstRun_AndForConversionDataAtMostTenSeconds(
        bool firstRun, string waitForDeeplink, string? waitTime, string? misspeltWaitTime, ConversionScript conversion, double seconds)
    {
        var keys = new List<(string, string)> { ("wait_for_deeplink", waitForDeeplink) };
        keys.AddRange(waitTime is null ? [] : [("deeplink_wait_time", waitTime)]);
        keys.AddRange(misspeltWaitTime is null ? [] : [("deepling_wait_time", misspeltWaitTime)]);
        using var f = new FacadeHost(FacadeHost.PropertyList([.. keys]));
        if (!firstRun)
        {
            // Marks the first session as past. It has to be written after the host has made its
            // engine and before the facade starts and reads it.
            Prefs.SetInt(Pellum.FirstSessionKey, 0);
        }

        AppsFlyer.StandIn.Conversion = conversion;
        f.Started(ConsentStatus.Granted);
        // Measured from the analytics decision, the last thing Started does, so the core's own
        // start is not counted.
        var start = f.Engine.Engine.Clock.RealtimeSinceStartup;
        // The limit of 20 seconds lies above the longest expected wait of 12 and makes a start
        // that never comes fail below instead of looping forever.
        while (!Pellum.InitializationComplete && f.Engine.Engine.Clock.RealtimeSinceStartup - start < 20)
        {
            f.Engine.Step();
        }

        Assert.True(Pellum.InitializationComplete);
        // The start is seen only on whole frames, so it may come up to one frame late, plus a
        // small allowance for rounding. It must not come early.
        Assert.InRange(f.Engine.Engine.Clock.RealtimeSinceStartup - start, seconds, seconds + TestEngine.Frame + 0.01);
    }

    [Fact]
    public void TheWaitsRunOnRealTime_NotOnTheScaledGameClock()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("wait_for_deeplink", "TRUE")));
        AppsFlyer.StandIn.Conversion = ConversionScript.None;
        // Stops the game clock completely, so a wait counted in scaled time would never end. The
        // 10.5 seconds stepped cover both the six-second and the ten-second wait.
        Time.TimeScale = 0;
        f.Started(ConsentStatus.Granted);
        f.StepSeconds(10.5);
        Assert.True(Pellum.InitializationComplete);
    }

    /// <summary>
    /// Only the exact "TRUE" turns automatic caching off, so "true" still gives "Initialize True".
    /// The privacy consent becomes the argument of SetConsent.
    /// </summary>
    [Theory]
    [InlineData(null, ConsentStatus.Granted, "SetConsent True,Initialize True")]
    [InlineData("TRUE", ConsentStatus.Denied, "SetConsent False,Initialize False")]
    [InlineData("true", ConsentStatus.Granted, "SetConsent True,Initialize True")]
    public void TheAdStart_RunsOnce_GivingTheConsentBeforeTheStart(string? manualCaching, ConsentStatus privacy, string calls)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(manualCaching is null ? [] : [("manual_interstitial_caching", manualCaching)]));
        // Set before the facade starts, because the ad start creates the provider from this type.
        Pellum.mediationProvider = typeof(RecordingProvider);
        var starts = 0;
        Pellum.InitializationStartEvent += () => starts++;

        var facade = f.Started(ConsentStatus.Granted, privacy);
        f.StepSeconds(1);
        // A changed decision and fresh conversion data both arrive after the ads are up. Neither
        // may start them a second time.
        f.Decide(ConsentType.Analytics, ConsentStatus.Denied);
        facade.AppsFlyer!.onConversionDataSuccess("{\"af_status\":\"Organic\"}");
        f.StepSeconds(1);

        Assert.Equal(1, starts);
        var provider = (RecordingProvider)facade.AdsProviderObject!;
        Assert.Equal(calls, string.Join(",", provider.Calls));
        // The three mechanisms must share the very object the facade started, or they would ask a
        // provider that was never initialized.
        Assert.Same(provider, facade.Interstitials!.AdsProvider);
        Assert.Same(provider, facade.Rewarded!.AdsProvider);
        Assert.Same(provider, BannerMechanism.instance!.AdsProvider);
        Assert.Equal(PellumState.AdsStarted, Pellum.State);
    }

    [Fact]
    public void AConsentServiceGoneAtTheAdStart_IsAnError_AndTheAdsDoNotStart()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started(ConsentStatus.Granted);
        // Started returns with the decision made but the ads not yet started, so the service
        // disappears just before it is needed. The facade must log an error rather than start ads
        // with no consent to pass on.
        PellumServices.Use<IConsentService>(null);
        f.StepSeconds(1);

        Assert.False(Pellum.InitializationComplete);
        Assert.Contains(f.Engine.Errors, e => e.Contains("no consent service", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCoreStart_FetchesTheRemoteConfiguration_AndWritesTheCrashKeysInOrder()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Started();
        // The core being up is not enough: the fetch waits until the remote service reports its
        // own start. That report comes twice here, but only one fetch may follow.
        Assert.Equal(0, f.Remote.Fetches);
        f.Remote.Started();
        f.Remote.Started();

        Assert.Equal(1, f.Remote.Fetches);
        Assert.Equal(["Pellum Version=1.45.1", .. QVCoreModules.Modules.Select(m => m.Key + "=" + m.Value)], f.Crash.Keys);
        // Goes no further than this because the analytics consent is still undecided.
        Assert.Equal(PellumState.CoreUp, Pellum.State);
    }

    /// <summary>
    /// An empty remote value counts as missing, so the local "L" is used. Remote values count only
    /// after a load, and with neither value the answer is an empty string, never null.
    /// </summary>
    [Theory]
    [InlineData(false, "R", "L", "L")]
    [InlineData(true, "R", "L", "R")]
    [InlineData(true, "", "L", "L")]
    [InlineData(true, null, "L", "L")]
    [InlineData(true, "R", null, "R")]
    [InlineData(true, null, null, "")]
    public void GetParameter_PrefersANonEmptyLoadedRemoteValue_ThenTheLocalOne(bool loaded, string? remote, string? local, string expected)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(local is null ? [] : [("BannerRefreshTime", local)]));
        f.Started();
        if (loaded)
        {
            // A null remote value still loads another key. The configuration then counts as loaded
            // but lacks the key that is asked for, unlike the row where nothing is loaded.
            f.Remote.Load(remote is null ? [("other", "x")] : [("BannerRefreshTime", remote)]);
        }

        Assert.Equal(expected, Pellum.GetParameter("BannerRefreshTime"));
        Assert.Equal(local ?? "", Pellum.GetLocalParameter("BannerRefreshTime"));
    }

    /// <summary>
    /// In the first three rows no list can be read, so the local keys answer empty. The last row
    /// has a readable list that lacks one required key, so its other values stay usable and appId
    /// still gives "a".
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not a property list", "is no property list")]
    [InlineData("<plist version=\"1.0\"><array><string>a</string></array></plist>", "is no dictionary")]
    [InlineData("<plist version=\"1.0\"><dict><key>Facebook_appId</key><string>1</string><key>AppsFlyer_appId</key><string>a</string><key>appId</key><string>a</string></dict></plist>", "lacks the required key \"AppsFlyer_devKey\"")]
    public void AMissingOrBrokenPropertyList_IsAnError_LocalKeysAnswerEmpty_AndTheStartGoesOn(string? propertyList, string error)
    {
        using var f = new FacadeHost(propertyList);
        var facade = f.Started(ConsentStatus.Granted);
        f.StepSeconds(1);

        Assert.Single(f.Engine.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(propertyList is not null && error.Contains("required", StringComparison.Ordinal) ? "a" : "", Pellum.GetAppId());
        Assert.Equal("", Pellum.GetLocalParameter("AppsFlyer_devKey"));
        Assert.True(Pellum.InitializationComplete);
        Assert.NotNull(facade.AppsFlyer);
    }

    [Fact]
    public void ThePropertyListsValues_AreNeverLogged()
    {
        // The list lacks two of the three required keys, which accounts for the two errors
        // expected below. Those messages are where the value of the third key might slip out.
        using var f = new FacadeHost("<plist version=\"1.0\"><dict><key>AppsFlyer_devKey</key><string>secret-dev-key-42</string></dict></plist>");
        f.Started(ConsentStatus.Granted);
        f.StepSeconds(11);

        // This core names no cross-promotion source, whose start error is not the facade's.
        Assert.Equal(2, f.Engine.Errors.Count(e => e != Maltrove.CrossPromo.CrossPromoService.NoSourceError));
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Message.Contains("secret-dev-key-42", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both spellings of "true" are accepted here, unlike the flags that need "TRUE" exactly; "yes"
    /// counts as off. IsType compares the exact type, so one reporter can't pass for the other.
    /// </summary>
    [Theory]
    [InlineData("TRUE", typeof(MidCoreConversionReporter))]
    [InlineData("true", typeof(MidCoreConversionReporter))]
    [InlineData("yes", typeof(ConversionReporter))]
    public void TheConversionReporter_FollowsTheMidCoreFlag(string flag, Type reporter)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("QV_MidCore", flag)));
        Pellum.StartPellum();
        Assert.IsType(reporter, ConversionReporter.Instance);
    }

    /// <summary>
    /// The statuses are applied in turn after the SDK has started. Unknown is skipped by Decide, so
    /// that row makes no tracking call and the setting stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { ConsentStatus.Unknown }, "")]
    [InlineData(new[] { ConsentStatus.Granted }, "True")]
    [InlineData(new[] { ConsentStatus.Granted, ConsentStatus.Denied }, "True,False")]
    [InlineData(new[] { ConsentStatus.Denied, ConsentStatus.Granted }, "False,True")]
    public void TheAppEventsSdk_StartsOnce_AndAdvertiserTrackingFollowsTheAdvertisingIdConsent(ConsentStatus[] advertising, string tracking)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var completions = 0;
        Pellum.FbInitComplete += () => completions++;
        f.Started(privacy: ConsentStatus.Granted);
        f.StepSeconds(1);
        foreach (var status in advertising)
        {
            f.Decide(ConsentType.AdvertisingIdentifier, status);
        }

        Assert.Equal(1, completions);
        Assert.Equal("000000000000000", FB.AppId);
        Assert.Single(FB.Calls, c => c.StartsWith("Init", StringComparison.Ordinal));
        Assert.Single(FB.Calls, c => c == "SetDataProcessingOptions []");
        // Takes the value after the space, so "SetAdvertiserTrackingEnabled True" gives "True".
        // Distinct drops repeats, so the check covers which values were set and the order they
        // first appeared in, not how often.
        var flags = FB.Calls.Where(c => c.StartsWith("SetAdvertiserTrackingEnabled", StringComparison.Ordinal)).Select(c => c.Split(' ')[1]).Distinct();
        Assert.Equal(tracking, string.Join(",", flags));
        // The last status decides, so Granted followed by Denied ends as false.
        Assert.Equal(advertising[^1] switch { ConsentStatus.Granted => true, ConsentStatus.Denied => false, _ => (bool?)null }, FB.Mobile.AdvertiserTrackingEnabled);
    }

    [Fact]
    public void TheTesterOverlay_NeedsTheRemoteSwitchExactly()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var facade = f.Started();
        f.Remote.Load(("TESTER_GUI_ON", "true"));
        Assert.DoesNotContain("TesterGUI", FacadeHost.Children(facade));
        // The right value comes too late here: the first load has already settled the question for
        // this facade. A second host is therefore needed to show the switch working.
        f.Remote.Load(("TESTER_GUI_ON", "TRUE"));
        Assert.DoesNotContain("TesterGUI", FacadeHost.Children(facade));

        using var g = new FacadeHost(FacadeHost.PropertyList());
        var second = g.Started();
        g.Remote.Load(("TESTER_GUI_ON", "TRUE"));
        Assert.Contains("TesterGUI", FacadeHost.Children(second));
    }

    [Fact]
    public void ResumingAfterAPause_RaisesBackFromBackground()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var raised = 0;
        Pellum.BackFromBackgroundEvent += () => raised++;
        Pellum.StartPellum();

        f.Engine.Engine.SetPaused(true);
        f.Engine.Engine.SetPaused(false);
        // A resume without a pause before it must not raise the event, so three calls still give a
        // count of 1.
        f.Engine.Engine.SetPaused(false);

        Assert.Equal(1, raised);
    }

    /// <summary>A provider that records the facade's calls in order.</summary>
    internal sealed class RecordingProvider : IronSourceProvider
    {
        public List<string> Calls { get; } = [];

        public override void SetConsent(bool consent)
        {
            // The real work runs first, so the facade meets a working provider and the call is
            // listed only once it has returned without an exception.
            base.SetConsent(consent);
            Calls.Add("SetConsent " + consent);
        }

        public override void Initialize(bool autoCache)
        {
            base.Initialize(autoCache);
            Calls.Add("Initialize " + autoCache);
        }
    }
}
