/*
 * Starts the outside SDKs step by step as the core, the consent decisions and the remote
 * configuration become available. OnCoreInitialization hooks up the services and calls
 * CheckAndInitProviders, which runs again when a consent changes and when the app-events SDK is
 * ready, and does whatever has become possible. Attribution must exist before the ad start is
 * scheduled; that start may wait for the remote configuration, then for a deep link, and ends in
 * InitAds, which creates the mediation provider. Flags and remembered services keep repeated core
 * starts and checks from subscribing or starting twice.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Maltrove;
using Maltrove.Consent;
using Maltrove.Firebase;
using Platform.Vendors;

namespace Tavrin.HyperCasual;

public partial class Pellum
{
    /// <summary>Seconds of the first run's wait for a deep link when the property list names none.</summary>
    public const float DefaultDeeplinkWaitSeconds = 6f;

    /// <summary>
    /// Read by State only; it stays true when the core stops.
    /// </summary>
    private bool coreUp;
    private IConsentService? watchedConsent;
    /// <summary>
    /// The service whose initialisation is awaited before the fetch; null when nothing is awaited.
    /// </summary>
    private IFirebaseRemoteConfigService? fetchService;
    /// <summary>
    /// Kept after unsubscribing, so a later core start does not watch the tester switch again.
    /// </summary>
    private IFirebaseRemoteConfigService? testerService;
    private IFirebaseRemoteConfigService? waitService;
    /// <summary>
    /// Stays true once set: from then on the end of the fetch starts the ads, and
    /// CheckAndInitProviders leaves them alone.
    /// </summary>
    private bool remoteWaitSubscribed;
    private IFirebaseRemoteConfigService? settleService;
    /// <summary>
    /// True once a load has ended, well or badly; waiting for a further event could then last
    /// forever.
    /// </summary>
    private bool remoteSettled;

    /// <summary>
    /// Runs on every successful core start, and directly from StartPellum when the core was already
    /// up, so each subscription below is guarded against being made twice.
    /// </summary>
    private void OnCoreInitialization()
    {
        Log.Info("Pellum :: OnCoreInitialization");
        coreUp = true;
        WatchConsent(Consent);

        var remote = PellumServices.Get<IFirebaseRemoteConfigService>();
        if (remote is not null)
        {
            if (remote.IsRemoteConfigInitialized)
            {
                Log.Info("Pellum :: OnCoreInitialization :: IsRemoteConfigInitialized");
                FetchRemoteConfig(remote);
            }
            else if (fetchService is null)
            {
                fetchService = remote;
                remote.FirebaseRemoteConfigInitializedSuccessful += OnFirebaseRemoteConfigInitializedSuccessfulEvent;
            }
        }

        if (remote is not null && settleService is null)
        {
            settleService = remote;
            remote.RemoteConfigLoadingSucceeded += OnRemoteConfigSettled;
            remote.RemoteConfigLoadingFailed += OnRemoteConfigSettled;
        }

        // Both this and the check below look their services up again, so they work with what the
        // core offers at this start.
        SetCrashKeys();
        CheckAndInitProviders();

        if (remote is not null && testerService is null)
        {
            testerService = remote;
            remote.RemoteConfigLoadingSucceeded += OnTesterConfigLoaded;
            remote.RemoteConfigLoadingFailed += OnTesterConfigFailed;
        }
    }

    /// <summary>
    /// Only the consent watch ends with the core; the next start takes it up again with the service
    /// found then.
    /// </summary>
    private void OnCoreDeinitialization() => WatchConsent(null);

    /// <summary>
    /// Two overloads because the success event hands over the values and the failure event nothing;
    /// both outcomes count as settled.
    /// </summary>
    private void OnRemoteConfigSettled(IReadOnlyDictionary<string, string> config) => remoteSettled = true;

    private void OnRemoteConfigSettled() => remoteSettled = true;

    private void StopWatchingRemoteConfig()
    {
        if (settleService is not null)
        {
            settleService.RemoteConfigLoadingSucceeded -= OnRemoteConfigSettled;
            settleService.RemoteConfigLoadingFailed -= OnRemoteConfigSettled;
        }

        StopWatchingTesterSwitch();
        WaitForFetchFailConfigUnsubscribe();
    }

    private void WatchConsent(IConsentService? consent)
    {
        // Dropping the old subscription first keeps it to one, even when the same service comes
        // back after a core restart. Null just ends the watch.
        if (watchedConsent is not null)
        {
            watchedConsent.ConsentStatusChanged -= OnConsentStatusChanged;
        }

        watchedConsent = consent;
        if (consent is not null)
        {
            consent.ConsentStatusChanged += OnConsentStatusChanged;
        }
    }

    /// <summary>
    /// The arguments are not needed, as the check reads the current decisions itself.
    /// </summary>
    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status) => CheckAndInitProviders();

    private void OnFirebaseRemoteConfigInitializedSuccessfulEvent()
    {
        var remote = fetchService;
        if (remote is null)
        {
            return;
        }

        remote.FirebaseRemoteConfigInitializedSuccessful -= OnFirebaseRemoteConfigInitializedSuccessfulEvent;
        fetchService = null;
        Log.Info("Pellum :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        FetchRemoteConfig(remote);
    }

    private static void FetchRemoteConfig(IFirebaseRemoteConfigService remote)
    {
        Log.Info("Pellum :: FetchRemoteConfig");
        remote.FetchRemoteConfig();
    }

    private static void SetCrashKeys()
    {
        var crash = PellumServices.Get<IFirebaseCrashlyticsService>();
        if (crash is null)
        {
            return;
        }

        crash.SetCustomKey("Pellum Version", PellumVersion.Version);
        foreach (var (name, text) in QVCoreModules.Modules)
        {
            crash.SetCustomKey(name, text);
        }
    }

    /// <summary>Starts what the consent decisions allow; every step runs once however often this runs.</summary>
    private void CheckAndInitProviders()
    {
        // False once the object is destroyed; the app-events SDK's completion callback, for one,
        // cannot be withdrawn and may arrive after that.
        if (!this)
        {
            return;
        }

        var consent = Consent;
        // Any decision will do, a refusal included: it is handed on as hasGdprConsent = false. A
        // missing service reads as Unknown, so consent is not null inside.
        if (StatusOf(consent, ConsentType.Analytics) != ConsentStatus.Unknown && appsFlyer == null)
        {
            InitAppsFlyer(consent!);
        }

        // Found by name: CreateChild names the object after its type. If the type were renamed
        // without this text, each check would add another banner mechanism.
        if (GameObject.Find("BannerMechanism") == null)
        {
            InitBannerMechanism();
        }

        // Attribution created a few lines above already counts, so one pass can start it and
        // schedule the ads.
        if (!adsInitialized && appsFlyer != null && !remoteWaitSubscribed)
        {
            var remote = PellumServices.Get<IFirebaseRemoteConfigService>();

            // Nothing would end the wait without a service, or after a fetch that already ended empty or failed.
            if (GetLocalParameter("initialize_after_remote_config") == "TRUE" && remote is not null && !remote.IsRemoteConfigLoaded && !remoteSettled)
            {
                remoteWaitSubscribed = true;
                waitService = remote;
                remote.RemoteConfigLoadingSucceeded += WaitForFetchSuccessfulConfig;
                remote.RemoteConfigLoadingFailed += WaitForFetchFailConfig;
            }
            else
            {
                StartAdWait();
            }
        }

        if (!isFbInitStarted && !FB.IsInitialized)
        {
            // Set before the call, because completion re-enters this method and other checks may
            // come while the SDK is still initialising.
            isFbInitStarted = true;
            FB.Init(GetLocalParameter("Facebook_appId"), null, true, true, true, false, true, null, "en_US", null, OnFbInitComplete);
        }

        // Skipped until the SDK is ready; OnFbInitComplete then runs the check again, so decisions
        // made earlier are not lost.
        if (FB.IsInitialized)
        {
            if (!isFbCcpaSet && StatusOf(consent, ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
            {
                FB.Mobile.SetDataProcessingOptions([]);
                isFbCcpaSet = true;
            }

            // Repeated on every check, so a changed decision is passed on; Unknown passes nothing.
            switch (StatusOf(consent, ConsentType.AdvertisingIdentifier))
            {
                case ConsentStatus.Granted:
                    FB.Mobile.SetAdvertiserTrackingEnabled(true);
                    break;
                case ConsentStatus.Denied:
                    FB.Mobile.SetAdvertiserTrackingEnabled(false);
                    break;
            }
        }

        if (analyticsTracker != null)
        {
            analyticsTracker.TrackNoTablet();
        }
    }

    private void OnFbInitComplete()
    {
        Raise(statics.Value.fbInitComplete);
        CheckAndInitProviders();
    }

    private void InitAppsFlyer(IConsentService consent)
    {
        appsFlyer = CreateChild<AppsFlyerProvider>();
        // Subscribed, and the consent set, before Initialize, so neither comes too late for what
        // Initialize sets off.
        appsFlyer.ReceivedConversionData += OnReceivedConversionData;
        appsFlyer.hasGdprConsent = consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted;
        appsFlyer.Initialize(GetLocalParameter("AppsFlyer_appId"), GetLocalParameter("AppsFlyer_devKey"));
    }

    private void OnReceivedConversionData()
    {
        if (appsFlyer != null && appsFlyer.ConversionData is { } data)
        {
            Raise(statics.Value.receivedConversionData, data);
        }
    }

    private void InitBannerMechanism()
    {
        var banner = CreateChild<BannerMechanism>();
        banner.BannerShown += () => Raise(statics.Value.bannerDisplay);
    }

    private void WaitForFetchSuccessfulConfig(IReadOnlyDictionary<string, string> config) => WaitForFetchFailConfig();

    private void WaitForFetchFailConfig()
    {
        // Unsubscribes first, so whichever outcome comes first ends the wait, and a later load
        // does not get here again.
        WaitForFetchFailConfigUnsubscribe();
        if (this && !adsInitialized)
        {
            StartAdWait();
        }
    }

    private void WaitForFetchFailConfigUnsubscribe()
    {
        if (waitService is not null)
        {
            waitService.RemoteConfigLoadingSucceeded -= WaitForFetchSuccessfulConfig;
            waitService.RemoteConfigLoadingFailed -= WaitForFetchFailConfig;
            waitService = null;
        }
    }

    // Marked before the routine's first step, so checks later in the same frame start no second wait.
    private void StartAdWait()
    {
        adsInitialized = true;
        StartCoroutine(WaitBeforeInitAdsProvider());
    }

    private IEnumerator WaitBeforeInitAdsProvider()
    {
        adsInitialized = true;
        // Code that runs later in this frame can still choose the mediationProvider, which InitAds
        // reads only after this.
        yield return new WaitForEndOfFrame();

        // Real time, so a paused or slowed game clock does not stretch the wait.
        var (wait, seconds) = ShouldWaitBeforeIS();
        if (wait)
        {
            yield return new WaitForSecondsRealtime(seconds);
        }

        // Applies to later sessions too, which skip the timed wait. Without conversion data the
        // routine ends here and the next delivery calls InitAds; with data already there the ads
        // start at once.
        if (GetLocalParameter("wait_for_deeplink") == "TRUE" && appsFlyer != null && !appsFlyer.HasConversionData)
        {
            appsFlyer.ReceivedConversionData += InitAds;
            yield break;
        }

        InitAds();
    }

    /// <summary>Whether the ad start first waits for a deep link, and how many seconds of real time.</summary>
    internal (bool wait, float seconds) ShouldWaitBeforeIS()
    {
        var seconds = DefaultDeeplinkWaitSeconds;
        var wait = isFirstSession && GetLocalParameter("wait_for_deeplink") == "TRUE";
        // The first key wins whenever it is present, even if its text is no number; the second is
        // read only when the first is absent.
        var text = configuration is { } c && c.TryGetValue("deeplink_wait_time", out var primary) ? primary
            : configuration is { } d && d.TryGetValue("deepling_wait_time", out var secondary) ? secondary
            : null;
        // Parsed with a decimal point whatever the phone's language. In a first session with
        // "wait_for_deeplink" set to "TRUE", "2.5" gives (true, 2.5), while "abc", "NaN" or no
        // text gives (true, 6).
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed))
        {
            seconds = parsed;
        }

        return (wait, seconds);
    }

    private void InitAds()
    {
        if (appsFlyer != null)
        {
            // Makes the conversion-data route fire once; removing a handler that was not added
            // does nothing.
            appsFlyer.ReceivedConversionData -= InitAds;
        }

        var s = statics.Value;
        var consent = Consent;
        if (consent is null)
        {
            Log.Error("Pellum :: InitAds :: there is no consent service; the ads do not start.");
            return;
        }

        if (s.initializationComplete || !this)
        {
            return;
        }

        // Set before the event, so a handler that looks sees the ads as started, although the
        // provider is created only afterwards. It also bars a second provider and doubled relays.
        s.initializationComplete = true;
        Raise(s.initializationStart);
        var manualCaching = GetLocalParameter("manual_interstitial_caching") == "TRUE";
        // The cast relies on the mediationProvider setter, which accepts only components that
        // implement IAdsProvider.
        adsProvider = (IAdsProvider)CreateChild(mediationProvider);
        adsProvider.SetConsent(consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted);
        // Consent, relays and the mechanisms' provider are all in place before Initialize, so
        // events raised during it find their listeners.
        SetAdEvents(adsProvider);
        var banner = BannerMechanism.instance;
        if (banner != null)
        {
            banner.AdsProvider = adsProvider;
        }

        interstitialMechanism!.AdsProvider = adsProvider;
        rewardedMechanism!.AdsProvider = adsProvider;
        // With "manual_interstitial_caching" set to "TRUE" this passes false, and the game calls
        // StartCachingInterstitial itself.
        adsProvider.Initialize(!manualCaching);
    }

    private void OnTesterConfigLoaded(IReadOnlyDictionary<string, string> config)
    {
        StopWatchingTesterSwitch();
        // Checked only after a load because GetParameter prefers the remote value; the property
        // list can still supply it when the remote one is empty.
        if (this && GetParameter("TESTER_GUI_ON") == "TRUE" && TesterGUI.DevelopmentAllowed)
        {
            InitTesterGUIEditor();
        }
    }

    /// <summary>
    /// A failed load ends the watch without an overlay, even if the property list asks for one.
    /// </summary>
    private void OnTesterConfigFailed() => StopWatchingTesterSwitch();

    private void StopWatchingTesterSwitch()
    {
        if (testerService is not null)
        {
            testerService.RemoteConfigLoadingSucceeded -= OnTesterConfigLoaded;
            testerService.RemoteConfigLoadingFailed -= OnTesterConfigFailed;
        }
    }

    /// <summary>Creates the hidden tester overlay at once.</summary>
    public void InitTesterGUIEditor()
    {
        // The search includes inactive children, so a hidden overlay is found and not created
        // twice.
        if (GetComponentInChildren<TesterGUI>(true) == null)
        {
            CreateChild<TesterGUI>();
        }
    }
}
