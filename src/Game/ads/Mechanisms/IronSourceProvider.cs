/*
 * Turns the mediation SDK's static callbacks into the events of IAdsProvider and keeps the flags
 * that decide when to load, show or hide. SetConsent comes first, then Initialize, which
 * subscribes and starts the SDK; interstitial and video shows do nothing until
 * OnInitializationCompleted sets ironSourceInitialized. Each show call records its placement,
 * because the opened callbacks carry none, and the closed or failed callbacks clear the flags and
 * raise the result. Interstitials and banners load through LoadInterstitial and LoadBanner, which
 * share the caching flags and timestamps with their callbacks. Coroutines defer several reports to
 * the end of the frame or by real seconds.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Maltrove.Consent;
using Maltrove.Firebase;
using Platform.Vendors;

namespace Tavrin.HyperCasual;

/// <summary>
/// The mediation provider the facade creates at ad start: a thin adapter over the mediation SDK that adds guards
/// against double loading, interstitial retries with growing delays, a settling second after a rewarded video closes,
/// banner bookkeeping, the user segment, consent forwarding and the impression revenue (analytics, attribution and
/// the upload queue of <see cref="AdImpressionTracker"/>).
/// </summary>
/// <remarks>Main thread: the SDK's callbacks arrive through its event lists from the engine's frame.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The provider's events carry no arguments or one text.")]
[SuppressMessage("Naming", "CA1707", Justification = "The provider's state keeps the names the game's code knows.")]
public class IronSourceProvider : Behaviour, IAdsProvider
{
    /// <summary>Seconds a load that never reports back blocks the next one.</summary>
    public const float ResetAdsCacheTime = 5f;
    public const string CustomSegmentNamePrefix = "ironsource_custom_segment_name_";
    public const string CustomSegmentValuePrefix = "ironsource_custom_segment_value_";
    /// <summary>
    /// Net count of videos shown: ShowVideo adds one and OnVideoShowFailed takes it back.
    /// </summary>
    public const string ShowedVideoKey = "pellum_showed_video";
    public const string CanceledVideoKey = "pellum_canceled_video";
    public const string AdSourceKey = "Pellum_ad_source";
    /// <summary>
    /// Only the exact text "TRUE" turns the tracker upload off; the analytics and attribution
    /// reports in OnImpressionData go out regardless.
    /// </summary>
    public const string DisableImpressionUploadKey = "Pellum_DISABLE_SENDING_IMPRESSION_DATA_IS";
    public const string ConsentWarning = "Advertising identifier consent not granted!";

    public event Action? AdFailEvent;

    public event Action? EndOfAdEvent;

    public event Action? InterstitialCachedSuccessfulEvent;

    public event Action? InterstitialCachedFailEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickedEvent;

    public event Action? GetInterstitialRequestEvent;

    public event Action? VideoCachedSuccessfulEvent;

    public event Action? VideoCachedFailEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCanceledEvent;

    public event Action? VideoClickEvent;

    public event Action? GetVideoRequestEvent;

    public event Action? BannerShowEvent;

    public event Action? BannerHideEvent;

    public event Action? BannerIsNotShownEvent;

    public event Action<string>? ClickOnBannerEvent;

    /// <summary>
    /// Cleared by ShowVideo and set by the reward callback; OnVideoClosed reads it a second after
    /// the close to choose between success and cancel.
    /// </summary>
    public bool wasRewarded { get; private set; }

    public bool isVideoShowed { get; private set; }

    public bool isBannerVisible { get; private set; }

    /// <summary>
    /// A banner is loaded in the SDK, whether or not it is on screen. LoadBanner clears this, since
    /// a new load replaces the old banner.
    /// </summary>
    public bool isBannerCached { get; private set; }

    /// <summary>The banner is wanted.</summary>
    public bool bannerShowed { get; private set; }

    public bool isBannerCaching { get; private set; }

    /// <summary>Whether interstitials load by themselves; set by <see cref="Initialize"/>.</summary>
    public bool interstitialCaching { get; private set; }

    /// <summary>The consent given before the start.</summary>
    public bool consent { get; private set; }

    /// <summary>
    /// True from ShowAdWithLocation until the close or show failure. It blocks a second show and
    /// makes a repeated close or failure report harmless.
    /// </summary>
    public bool isAdShow { get; private set; }

    public bool whileCachingInterstitial { get; private set; }

    public float lastInterstitialCacheTime { get; private set; }

    public float lastBannerCacheTime { get; private set; }

    public string lastInterstitialPlacement { get; private set; } = "";

    public string lastRewardedPlacement { get; private set; } = "";

    public AdImpressionTracker? impressionTracker { get; private set; }

    /// <summary>
    /// Failed loads in a row; a successful load sets it back to zero and with it the retry delay.
    /// </summary>
    public float retryInterstitialAttempt { get; private set; }

    /// <summary>
    /// Set by the SDK's completion callback, so it turns true later than isInitialized, which only
    /// says that Initialize was called.
    /// </summary>
    public bool ironSourceInitialized { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> ran.</summary>
    public bool isInitialized { get; private set; }

    private static IronSourceAgent Agent => IronSource.Agent;

    /// <summary>
    /// Call once per instance, after SetConsent: the handlers are added on each call, and the
    /// stored consent is passed on only here.
    /// </summary>
    public virtual void Initialize(bool autoCache)
    {
        Debug.Log("START Init IronSource");
        interstitialCaching = autoCache;
        isInitialized = true;
        var appKey = Pellum.GetLocalParameter("IronSource_id");
        IronSourceAdQuality.Initialize(appKey);

        var trackerObject = new GameObject("AdImpressionTracker");
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        trackerObject.Transform.SetParent(Transform, false);

        SendSegment();
        IronSourceConfig.Instance.setClientSideCallbacks(true);
        // Subscribed before Agent.init so that the completion callback, which unlocks all loading,
        // cannot be missed.
        Subscribe(true);

        // Resets the banner state, so a wish from ShowBanner made before this point is forgotten,
        // although a poll it started in LoadBanner goes on.
        isBannerVisible = false;
        bannerShowed = false;
        isBannerCaching = false;
        // Consent, like the segment above, is handed over before Agent.init so that the SDK starts
        // with it.
        ApplyConsent();

        Agent.setUserId(AppsFlyer.getAppsFlyerId());
        Agent.shouldTrackNetworkState(true);
        Agent.init(appKey);
        Debug.Log("END Init IronSource");
    }

    public virtual void SetConsent(bool consent) => this.consent = consent;

    /// <summary>
    /// Starts a load only when none is ready. LoadInterstitial drops the request while the SDK is
    /// still starting or a recent load is pending.
    /// </summary>
    public virtual void StartCachingInterstitial()
    {
        WarnWithoutConsent();
        if (!Agent.isInterstitialReady())
        {
            LoadInterstitial();
        }
    }

    /// <summary>
    /// True only for a loaded interstitial on a placement that is not capped. When nothing is
    /// loaded it also starts a load, so asking repeatedly keeps the cache filling.
    /// </summary>
    public virtual bool IsInterstitialReady(string placement)
    {
        if (!ironSourceInitialized)
        {
            return false;
        }

        WarnWithoutConsent();
        var ready = Agent.isInterstitialReady();
        if (ready && !Agent.isInterstitialPlacementCapped(placement))
        {
            return true;
        }

        // A ready but capped interstitial needs no load: the cap belongs to the placement, and the
        // loaded ad stays usable for another one.
        if (!ready)
        {
            LoadInterstitial();
        }

        return false;
    }

    /// <summary>
    /// Returns without raising AdFailEvent when it cannot show, so callers check
    /// IsInterstitialReady first, as InterstitialMechanism does.
    /// </summary>
    public virtual void ShowAdWithLocation(string placement)
    {
        if (!ironSourceInitialized)
        {
            return;
        }

        WarnWithoutConsent();
        if (isAdShow)
        {
            return;
        }

        if (Agent.isInterstitialPlacementCapped(placement) || !Agent.isInterstitialReady())
        {
            LoadInterstitial();
            return;
        }

        // The placement and the flag are set before the SDK call because OnInterstitialOpened,
        // OnInterstitialClosed and OnInterstitialShowFailed read them.
        lastInterstitialPlacement = placement;
        isAdShow = true;
        Agent.showInterstitial(placement);
    }

    public virtual bool IsVideoAvailable(string placement)
    {
        if (!ironSourceInitialized)
        {
            return false;
        }

        WarnWithoutConsent();
        return Agent.isRewardedVideoAvailable() && !Agent.isRewardedVideoPlacementCapped(placement);
    }

    public virtual bool IsVideoShowed() => isVideoShowed;

    /// <summary>
    /// Once the SDK is up, a call ends in a show or in VideoFailEvent; before that it returns
    /// without an event.
    /// </summary>
    public virtual void ShowVideo(string placement)
    {
        if (!ironSourceInitialized)
        {
            return;
        }

        WarnWithoutConsent();
        Debug.Log("IronSourceProvider :: ShowVideoForCoin :: " + placement);
        lastRewardedPlacement = placement;
        if (IsVideoAvailable(placement))
        {
            isVideoShowed = true;
            OnGetVideoRequestEvent();
            // Clears the reward of the previous video; otherwise a video closed early would be
            // reported as a success.
            wasRewarded = false;
            AddToPref(ShowedVideoKey, 1);
            Agent.showRewardedVideo(placement);
            Debug.Log("IronSourceProvider :: showRewardedVideo OK");
        }
        else
        {
            Debug.Log("IronSourceProvider :: showRewardedVideo FAIL");
            // The placement is copied because another ShowVideo call may overwrite
            // lastRewardedPlacement before the frame ends. Deferring the event lets the caller
            // finish its own work before the failure arrives.
            var failed = lastRewardedPlacement;
            StartCoroutine(AtEndOfFrame(() => VideoFailEvent?.Invoke(failed)));
        }
    }

    /// <summary>
    /// Records that the banner is wanted, then shows the loaded one or starts a load.
    /// OnBannerLoaded completes the show when the load arrives.
    /// </summary>
    public virtual void ShowBanner()
    {
        WarnWithoutConsent();
        if (isBannerCaching)
        {
            // With a load started at 10 s, a call at 13 s finds 3 < 5 and waits for it; a call at
            // 15 s finds 5 < 5 false, gives that load up and goes on.
            if (Time.RealtimeSinceStartup - lastBannerCacheTime < ResetAdsCacheTime)
            {
                // Wanted all the same: the banner arriving from this load shows.
                bannerShowed = true;
                return;
            }

            isBannerCaching = false;
        }

        bannerShowed = true;
        if (isBannerCached)
        {
            // BannerShowEvent is raised only on the change from hidden to visible, so repeated
            // calls do not report the same banner again, while displayBanner is still sent each
            // time.
            var appears = !isBannerVisible;
            isBannerVisible = true;
            if (appears)
            {
                BannerShowEvent?.Invoke();
            }

            Agent.displayBanner();
        }
        else
        {
            LoadBanner();
        }
    }

    public virtual void HideBanner()
    {
        // A banner still loading cannot be hidden yet. Dropping the wish is enough, because
        // OnBannerLoaded then hides it on arrival.
        if (isBannerCaching)
        {
            bannerShowed = false;
            return;
        }

        bannerShowed = false;
        if (isBannerCached)
        {
            HideLoadedBanner();
        }
    }

    public virtual void OnGetVideoRequestEvent() => GetVideoRequestEvent?.Invoke();

    public virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    public virtual void OnVideoCachedFailEvent() => VideoCachedFailEvent?.Invoke();

    public virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    public virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    /// <summary>A banner was shown (tests stand in for the SDK here).</summary>
    internal void OnBannerShowEvent() => BannerShowEvent?.Invoke();

    protected override void OnApplicationPause(bool paused)
    {
        // Tests isInitialized rather than ironSourceInitialized, so pauses are forwarded while the
        // SDK is still starting, too.
        if (isInitialized)
        {
            Agent.onApplicationPause(paused);
        }
    }

    protected override void OnDestroy()
    {
        if (isInitialized)
        {
            // The SDK's events are static and would otherwise keep this destroyed object
            // referenced and go on calling it.
            Subscribe(false);
        }
    }

    private static void WarnWithoutConsent()
    {
        // Only logs and never blocks the ad call. A missing consent service gives null, which
        // differs from Granted, so it warns as well.
        if (PellumServices.Get<IConsentService>()?.GetConsentStatus(ConsentType.AdvertisingIdentifier) != ConsentStatus.Granted)
        {
            Debug.LogWarning(ConsentWarning);
        }
    }

    private static void AddToPref(string key, int amount) => Prefs.SetInt(key, Prefs.GetInt(key) + amount);

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    /// <summary>
    /// Counts real time, so a game paused through its time scale does not hold up the action.
    /// </summary>
    private static IEnumerator AfterRealtime(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    private void ApplyConsent()
    {
        // The empty options are sent only with consent; without it this setting is left untouched,
        // while the three calls below run either way.
        if (consent)
        {
            AdSettings.setDataProcessingOptions([], 0, 0);
        }

        IronSourceAdQuality.SetUserConsent(consent);
        Agent.setConsent(consent);
        // The flag is the inverse of consent: consent true gives do_not_sell "false".
        Agent.setMetaData("do_not_sell", consent ? "false" : "true");
    }

    private void SendSegment()
    {
        var segment = new IronSourceSegment();
        foreach (var n in new[] { "1", "2", "3" })
        {
            var name = Pellum.GetParameter(CustomSegmentNamePrefix + n);
            var value = Pellum.GetParameter(CustomSegmentValuePrefix + n);
            // A pair counts only when both halves are configured; an incomplete one is skipped and
            // the others still go in.
            if (name.Length > 0 && value.Length > 0)
            {
                segment.setCustom(name, value);
            }
        }

        // Whole megabytes, rounded down, of the memory the garbage collector reports as available:
        // 4294967296 bytes give "4096".
        var megabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        segment.setCustom("RAMMemory", megabytes.ToString(CultureInfo.InvariantCulture));
        if (Prefs.HasKey(AdSourceKey))
        {
            // Strips hyphens, underscores and spaces, so "my_ad-net 1" is sent as "myadnet1".
            segment.setCustom("AdSource", Prefs.GetString(AdSourceKey).Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal));
        }

        // Either flag marks the player as paying; with neither, isPaying is left unset rather than
        // set to 0.
        if (Prefs.GetInt("QV_HAVE_PURCHASE") == 1 || Prefs.GetInt("QV_HAVE_SUBSCRIPTION") == 1)
        {
            segment.isPaying = 1;
        }

        Agent.setSegment(segment);
    }

    /// <summary>
    /// The two lists must mirror each other: a handler missing from the second one would still be
    /// called after OnDestroy.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on)
        {
            IronSourceEvents.onSegmentReceivedEvent += OnSegmentReceived;
            IronSourceEvents.onSdkInitializationCompletedEvent += OnInitializationCompleted;
            IronSourceEvents.onImpressionDataReadyEvent += OnImpressionData;
            IronSourceEvents.onRewardedVideoAdOpenedEvent += OnVideoOpened;
            IronSourceEvents.onRewardedVideoAdRewardedEvent += OnVideoRewarded;
            IronSourceEvents.onRewardedVideoAdClosedEvent += OnVideoClosed;
            IronSourceEvents.onRewardedVideoAvailabilityChangedEvent += OnVideoAvailability;
            IronSourceEvents.onRewardedVideoAdStartedEvent += OnVideoStarted;
            IronSourceEvents.onRewardedVideoAdEndedEvent += OnVideoEnded;
            IronSourceEvents.onRewardedVideoAdShowFailedEvent += OnVideoShowFailed;
            IronSourceEvents.onInterstitialAdReadyEvent += OnInterstitialReady;
            IronSourceEvents.onInterstitialAdLoadFailedEvent += OnInterstitialLoadFailed;
            IronSourceEvents.onInterstitialAdOpenedEvent += OnInterstitialOpened;
            IronSourceEvents.onInterstitialAdShowSucceededEvent += OnInterstitialShowSucceeded;
            IronSourceEvents.onInterstitialAdClosedEvent += OnInterstitialClosed;
            IronSourceEvents.onInterstitialAdShowFailedEvent += OnInterstitialShowFailed;
            IronSourceEvents.onInterstitialAdClickedEvent += OnInterstitialClicked;
            IronSourceEvents.onBannerAdLoadedEvent += OnBannerLoaded;
            IronSourceEvents.onBannerAdLoadFailedEvent += OnBannerLoadFailed;
            IronSourceEvents.onBannerAdClickedEvent += OnBannerClicked;
        }
        else
        {
            IronSourceEvents.onSegmentReceivedEvent -= OnSegmentReceived;
            IronSourceEvents.onSdkInitializationCompletedEvent -= OnInitializationCompleted;
            IronSourceEvents.onImpressionDataReadyEvent -= OnImpressionData;
            IronSourceEvents.onRewardedVideoAdOpenedEvent -= OnVideoOpened;
            IronSourceEvents.onRewardedVideoAdRewardedEvent -= OnVideoRewarded;
            IronSourceEvents.onRewardedVideoAdClosedEvent -= OnVideoClosed;
            IronSourceEvents.onRewardedVideoAvailabilityChangedEvent -= OnVideoAvailability;
            IronSourceEvents.onRewardedVideoAdStartedEvent -= OnVideoStarted;
            IronSourceEvents.onRewardedVideoAdEndedEvent -= OnVideoEnded;
            IronSourceEvents.onRewardedVideoAdShowFailedEvent -= OnVideoShowFailed;
            IronSourceEvents.onInterstitialAdReadyEvent -= OnInterstitialReady;
            IronSourceEvents.onInterstitialAdLoadFailedEvent -= OnInterstitialLoadFailed;
            IronSourceEvents.onInterstitialAdOpenedEvent -= OnInterstitialOpened;
            IronSourceEvents.onInterstitialAdShowSucceededEvent -= OnInterstitialShowSucceeded;
            IronSourceEvents.onInterstitialAdClosedEvent -= OnInterstitialClosed;
            IronSourceEvents.onInterstitialAdShowFailedEvent -= OnInterstitialShowFailed;
            IronSourceEvents.onInterstitialAdClickedEvent -= OnInterstitialClicked;
            IronSourceEvents.onBannerAdLoadedEvent -= OnBannerLoaded;
            IronSourceEvents.onBannerAdLoadFailedEvent -= OnBannerLoadFailed;
            IronSourceEvents.onBannerAdClickedEvent -= OnBannerClicked;
        }
    }

    private void OnSegmentReceived(string segmentName) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "IronSourceProvider :: onSegmentReceivedEvent :: {0}", segmentName));

    private void OnInitializationCompleted()
    {
        Debug.Log("IronSourceProvider :: CompleteIronSourceInitialization");
        // Set before the load is scheduled, since LoadInterstitial returns at once while this is
        // false.
        ironSourceInitialized = true;
        // The automatic setting governs only this first load; later loads follow from closes,
        // failures and readiness checks whatever its value.
        if (interstitialCaching)
        {
            StartCoroutine(AtEndOfFrame(LoadInterstitial));
        }
    }

    private void OnVideoOpened()
    {
        Debug.Log("IronSourceProvider :: RewardedVideoAdOpenedEvent");
        OnVideoDisplayEvent(lastRewardedPlacement);
    }

    private void OnVideoRewarded(IronSourcePlacement placement)
    {
        Debug.Log("IronSourceProvider :: RewardedVideoAdRewardedEvent :: " + placement.rewardName);
        // Only noted here. The success is reported from OnVideoClosed, so listeners hear of the
        // reward after the video is gone.
        wasRewarded = true;
    }

    private void OnVideoClosed()
    {
        Debug.Log("IronSourceProvider :: RewardedVideoAdClosedEvent");
        isVideoShowed = false;
        // The reward callback may come after the close one, so the decision waits a second and
        // wasRewarded is read at the end of it, not now.
        StartCoroutine(AfterRealtime(1f, () =>
        {
            if (wasRewarded)
            {
                VideoSuccessEvent?.Invoke();
            }
            else
            {
                AddToPref(CanceledVideoKey, 1);
                VideoCanceledEvent?.Invoke();
            }
        }));
    }

    private void OnVideoAvailability(bool available)
    {
        Debug.Log("IronSourceProvider :: VideoAvailabilityChangedEvent :: " + (available ? "True" : "False"));
        if (available)
        {
            OnVideoCachedSuccessfulEvent();
        }
        else
        {
            OnVideoCachedFailEvent();
        }
    }

    private void OnVideoStarted() => Debug.Log("IronSourceProvider :: VideoStartEvent");

    private void OnVideoEnded() => Debug.Log("IronSourceProvider :: VideoEndEvent");

    private void OnVideoShowFailed(IronSourceError error)
    {
        Debug.Log("IronSourceProvider :: VideoFailEvent");
        isVideoShowed = false;
        var failed = lastRewardedPlacement;
        // Reports through the same deferred event as ShowVideo's own failure, with the placement
        // copied for the same reason.
        StartCoroutine(AtEndOfFrame(() => VideoFailEvent?.Invoke(failed)));
        AddToPref(ShowedVideoKey, -1);
    }

    private void OnInterstitialReady()
    {
        retryInterstitialAttempt = 0;
        whileCachingInterstitial = false;
        InterstitialCachedSuccessfulEvent?.Invoke();
    }

    private void OnInterstitialLoadFailed(IronSourceError error)
    {
        whileCachingInterstitial = false;
        InterstitialCachedFailEvent?.Invoke();
        retryInterstitialAttempt++;
        // The delay is 2^(n/2) seconds for the nth failure in a row: about 1.4 s, 2 s, 2.8 s, 4 s,
        // and 32 s at the tenth. LoadInterstitial drops the retry if another load has started
        // shortly before it.
        StartCoroutine(AfterRealtime(MathF.Pow(2, retryInterstitialAttempt * 0.5f), LoadInterstitial));
    }

    private void OnInterstitialOpened() => InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);

    private void OnInterstitialShowSucceeded() => Debug.Log("IronSourceProvider :: OnInterstitialAdShowSucceeded");

    private void OnInterstitialClosed()
    {
        Debug.Log("IronSourceProvider :: OnInterstitialAdClosed");
        // A close without a running show, such as a second report of the same one, is ignored.
        if (isAdShow)
        {
            // Cleared before the event so that a listener may show the next interstitial from its
            // handler; the load afterwards refills the cache.
            isAdShow = false;
            EndOfAdEvent?.Invoke();
            LoadInterstitial();
        }
    }

    private void OnInterstitialShowFailed(IronSourceError error)
    {
        if (isAdShow)
        {
            isAdShow = false;
            AdFailEvent?.Invoke();
            LoadInterstitial();
        }
    }

    private void OnInterstitialClicked()
    {
        Debug.Log("IronSourceProvider :: OnInterstitialAdClicked");
        InterstitialClickedEvent?.Invoke();
    }

    private void LoadInterstitial()
    {
        if (!ironSourceInitialized)
        {
            return;
        }

        WarnWithoutConsent();
        if (whileCachingInterstitial)
        {
            // Keeps loads from overlapping, yet a load whose callback never comes blocks for five
            // seconds only, after which the next request replaces it.
            if (Time.RealtimeSinceStartup - lastInterstitialCacheTime < ResetAdsCacheTime)
            {
                return;
            }

            whileCachingInterstitial = false;
        }

        Debug.Log("IronSourceProvider :: LoadInterstitial");
        GetInterstitialRequestEvent?.Invoke();
        // Flag and time are set before the SDK call; set afterwards, they could overwrite the
        // state left by a callback that arrives during it.
        whileCachingInterstitial = true;
        lastInterstitialCacheTime = Time.RealtimeSinceStartup;
        Agent.loadInterstitial();
    }

    /// <summary>
    /// Loads at once when the SDK is up and otherwise tries again through itself a second later.
    /// </summary>
    private void LoadBanner()
    {
        if (ironSourceInitialized)
        {
            isBannerCaching = true;
            isBannerCached = false;
            lastBannerCacheTime = Time.RealtimeSinceStartup;
            Agent.loadBanner(IronSourceBannerSize.SMART, IronSourceBannerPosition.BOTTOM);
            return;
        }

        // Polls every second until the SDK is up.
        StartCoroutine(AfterRealtime(1f, () =>
        {
            // Several ShowBanner calls during the start each begin a poll. The first to load sets
            // isBannerCaching, and the others stop here.
            if (!isBannerCached && !isBannerCaching)
            {
                LoadBanner();
            }
        }));
    }

    private void OnBannerLoaded()
    {
        isBannerCached = true;
        isBannerCaching = false;
        // The wish may have changed during the load, so it is read now: a banner no longer wanted
        // stays loaded but hidden, ready for the next ShowBanner.
        if (bannerShowed)
        {
            isBannerVisible = true;
            BannerShowEvent?.Invoke();
        }
        else
        {
            isBannerVisible = false;
            HideLoadedBanner();
        }
    }

    private void OnBannerLoadFailed(IronSourceError error)
    {
        // Removes the failed banner and clears the three flags, so that the next load starts from
        // nothing.
        Agent.destroyBanner();
        isBannerVisible = false;
        isBannerCached = false;
        isBannerCaching = false;
        BannerIsNotShownEvent?.Invoke();
        // Retried only while the banner is wanted, and at the end of the frame, so the load does
        // not start inside the SDK's failure callback.
        if (bannerShowed)
        {
            StartCoroutine(AtEndOfFrame(LoadBanner));
        }
    }

    private void OnBannerClicked() => ClickOnBannerEvent?.Invoke("IronSource");

    private void HideLoadedBanner()
    {
        if (!ironSourceInitialized)
        {
            return;
        }

        // The flag changes at once, so a ShowBanner later in this frame counts as a new
        // appearance, while BannerHideEvent follows at the end of the frame.
        isBannerVisible = false;
        Agent.hideBanner();
        StartCoroutine(AtEndOfFrame(() =>
        {
            Debug.Log("IronSourceProvider OnBannerHide");
            BannerHideEvent?.Invoke();
        }));
    }

    private void OnImpressionData(IronSourceImpressionData data)
    {
        // An impression without a revenue value is reported nowhere; a revenue of zero is still
        // reported.
        if (data.revenue is not { } revenue)
        {
            return;
        }

        if (Pellum.GetParameter(DisableImpressionUploadKey) != "TRUE" && impressionTracker != null)
        {
            // The tracker gets its own copy of the data, so its changes do not reach the SDK's
            // dictionary.
            impressionTracker.TrackImpression(new Dictionary<string, object?>(data.allData, StringComparer.Ordinal), "IronSource", revenue);
        }

        PellumServices.Get<IFirebaseService>()?.LogEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = "ironSource",
            ["ad_source"] = data.adNetwork,
            ["ad_format"] = data.adUnit,
            ["ad_unit_name"] = data.instanceName,
            ["currency"] = "USD",
            ["value"] = revenue,
        });
        AppsFlyerAdRevenue.logAdRevenue(data.adNetwork, AppsFlyerAdRevenueMediationNetworkType.IronSource, revenue, "USD", new Dictionary<string, string>
        {
            ["ad_format"] = data.adUnit,
            ["ad_unit_name"] = data.instanceName,
        });
    }
}
