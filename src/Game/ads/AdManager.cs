using Engine;
using Tavrin.HyperCasual;
using Tolm.Core;

namespace Tolm.Ads;

/// <summary>
/// The game's ad controller: whether a rewarded video can be shown, showing one with a result callback, waiting for
/// one to become ready, and the notices that a full-screen ad started and finished.
/// </summary>
/// <remarks>
/// Main thread only. Its state is kept per engine. The ads come from <see cref="source"/>, which answers
/// "no video" until <see cref="SetupPMEvents"/> wires in the SDK facade.
/// </remarks>
public static class AdManager
{
    /// <summary>The stored seconds since the last interstitial; they keep counting across runs.</summary>
    public const string TimeSinceLastInterstitialKey = "ads.timeSinceLastInterstitial";

    /// <summary>How long the countdown before an interstitial runs, in seconds.</summary>
    public const float CountdownSeconds = 5f;

    private const float FetchInterval = RVFetch.FetchInterval;

    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>Raised when a full-screen ad begins to display (after a rewarded video's start callback).</summary>
    public static event Action? adStarted
    {
        add => state.Value.adStarted += value;
        remove => state.Value.adStarted -= value;
    }

    /// <summary>Raised when a full-screen ad has ended (after a rewarded video's result callback).</summary>
    public static event Action? adFinished
    {
        add => state.Value.adFinished += value;
        remove => state.Value.adFinished -= value;
    }

    /// <summary>Where the ads come from; setting nothing puts back the source with no videos.</summary>
    public static IRewardedVideoSource source
    {
        get => state.Value.source;
        set => state.Value.source = value ?? new NoRewardedVideoSource();
    }

    /// <summary>A full-screen ad is on screen.</summary>
    public static bool isWatchingAd => state.Value.watching is not null;

    /// <summary>The polls running now.</summary>
    public static IReadOnlyList<RVFetch> activeRvFetches => state.Value.fetches;

    /// <summary>Interstitial requests since the last reset; every request counts, shown or not.</summary>
    public static int interstitialCount => state.Value.interstitialCount;

    /// <summary>The banner has been started.</summary>
    public static bool banerIsActive => state.Value.banerIsActive;

    /// <summary>The stored seconds since the last interstitial.</summary>
    public static int timeFromLastInterstitial
    {
        get => Prefs.GetInt(TimeSinceLastInterstitialKey, 0);
        set => Prefs.SetInt(TimeSinceLastInterstitialKey, value);
    }

    /// <summary>Wires the controller to the SDK facade's ads, once per engine.</summary>
    public static void SetupPMEvents()
    {
        var s = state.Value;
        if (s.facade is null)
        {
            s.facade = new FacadeAdSource();
            s.source = s.facade;
        }
    }

    /// <summary>Reads the reset switches.</summary>
    public static void Init() => SetRemoteParameters();

    /// <summary>Reads the reset switches, again every second of real time until both keys exist.</summary>
    public static void SetRemoteParameters()
    {
        var s = state.Value;
        var interval = RemoteConfigManager.GetParameter("RESET_INTERSTITIAL_INTERVAL", false);
        var queue = RemoteConfigManager.GetParameter("RV_RESET_INT_QUEUE", false);
        s.resetInterstitialInterval = interval.value;
        s.resetInterstitialQueue = queue.value;
        if (!(interval.found && queue.found))
        {
            CInvoker.InvokeDelayed(SetRemoteParameters, FetchInterval);
        }
    }

    /// <summary>Whether a rewarded video can be shown now for the placement variant id + <paramref name="suffix"/>.</summary>
    public static bool IsRewardedAvailable(AdVariantReference? variant, string suffix = "")
    {
        var id = TypeId(variant);
        var keys = Keys(id);
        if (SDKManager.reviewMode
            || !RemoteConfigManager.GetParameter("video_active", true).value
            || RemoteConfigManager.GetParameter(keys.rewardedDisabled, false).value)
        {
            return false;
        }

        var ready = state.Value.source.IsRewardedReady(id + (suffix ?? ""));
        if (!RemoteConfigManager.GetParameter("check_no_fill", true).value)
        {
            return ready;
        }

        if (RemoteConfigManager.GetParameter("check_no_fill_once_per_variant", false).value)
        {
            var shown = state.Value.isPlacementShown;
            var reported = shown.TryGetValue(id, out var flag) && flag;
            if (ready)
            {
                if (reported)
                {
                    shown[id] = false;
                }

                return true;
            }

            if (reported)
            {
                return false;
            }

            shown[id] = true;
        }
        else if (ready)
        {
            return true;
        }

        // Reaching the facade creates it, so report only once the SDK manager has brought it up.
        if (state.Value.facade is not null)
        {
            Pellum.TrackNoRewardedVideo(keys.lower);
        }

        return false;
    }

    /// <summary>
    /// Shows a rewarded video when one is available: <paramref name="callback"/> later gets true once when it was
    /// watched, or false once when it was cancelled or failed. Without a video it gets false at once, then
    /// <paramref name="videoStartCallback"/> runs. Pending callbacks of an earlier show are answered false first.
    /// </summary>
    public static void ShowRewarded(AdVariantReference? variant, Action<bool>? callback, string suffix = "", Action? videoStartCallback = null)
    {
        var s = state.Value;

        // A replaced caller would otherwise wait for ever.
        var replaced = TakeVideoCallback(s);
        s.videoStartedCallback = null;
        replaced?.Invoke(false);
        s.videoCallback = callback;
        s.videoStartedCallback = videoStartCallback;
        if (!IsRewardedAvailable(variant))
        {
            TakeVideoCallback(s)?.Invoke(false);
            TakeStartCallback(s)?.Invoke();
            return;
        }

        var show = new Show();
        s.source.ShowRewarded(Placement(variant, suffix), () => Displayed(s, show), rewarded => Closed(s, show, rewarded));
    }

    /// <summary>The pacing test: review mode, the countdown, the remote switches, then the seconds and requests since the last interstitial.</summary>
    public static bool IsInterstitialAvailable(AdVariantReference? variant, string suffix = "")
    {
        var id = TypeId(variant);
        var countdown = Countdown();
        if (SDKManager.reviewMode
            || (countdown != null && countdown.isShowing)
            || !RemoteConfigManager.GetParameter("INTERSTITIALS_ACTIVE", true).value
            || RemoteConfigManager.GetParameter(Keys(id).interstitialsDisabled, false).value)
        {
            return false;
        }

        var both = RemoteConfigManager.GetParameter("INTERSTITIAL_AD_INTERVAL_DEPENDENCY", 1).value == 1;
        var seconds = timeFromLastInterstitial;
        var count = state.Value.interstitialCount;
        var secondsNeeded = RemoteConfigManager.GetParameter("INTERSTITIAL_AD_TIME_INTERVAL", both ? 60 : 3600).value;
        var countNeeded = RemoteConfigManager.GetParameter("INTERSTITIAL_AD_FREQUENCY_INTERVAL", both ? 1 : 2).value;
        var paced = both
            ? seconds >= secondsNeeded && count >= countNeeded
            : seconds >= secondsNeeded || count >= countNeeded;
        return paced && state.Value.source.IsInterstitialReady(id);
    }

    /// <summary>
    /// Requests an interstitial: it counts, then shows when paced (after a 5 s countdown when asked);
    /// <paramref name="callback"/> runs once when it ends or fails, or at once when it is refused.
    /// </summary>
    public static void ShowInterstitial(AdVariantReference? variant, bool showCountdown, Action? callback)
    {
        var s = state.Value;
        s.interstitialAdCallback = callback;
        s.interstitialCount++;
        if (!IsInterstitialAvailable(variant))
        {
            TakeInterstitialCallback(s)?.Invoke();
            return;
        }

        var id = TypeId(variant);
        if (!showCountdown)
        {
            ShowInterstitialNow(s, id);
            return;
        }

        ShowAfterCountdown(s, id);
    }

    /// <summary>Sets the request count to 0 and, when <paramref name="resetTime"/>, the seconds too.</summary>
    public static void ResetInterstitialTracking(bool resetTime)
    {
        Debug.Log("Resetting Interstitial, time too? " + (resetTime ? "True" : "False"));
        if (resetTime)
        {
            timeFromLastInterstitial = 0;
        }

        state.Value.interstitialCount = 0;
    }

    /// <summary>Starts the banner once, unless review mode or the remote switch says no.</summary>
    public static void ShowBanner()
    {
        var s = state.Value;
        if (SDKManager.reviewMode || s.banerIsActive || !RemoteConfigManager.GetParameter("BANNERS_ACTIVE", true).value)
        {
            return;
        }

        s.banerIsActive = true;
        Pellum.ShowBanner();
    }

    /// <summary>Hides a started banner; it stays started, so a later <see cref="ShowBanner"/> does nothing.</summary>
    public static void HideBanner()
    {
        if (state.Value.banerIsActive)
        {
            Pellum.HideBanner();
        }
    }

    /// <summary>Waits <paramref name="seconds"/> of game time, then shows the banner once the remote configuration is ready.</summary>
    public static System.Collections.IEnumerator DelayedShowBanner(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (RemoteConfigManager.IsRemoteConfigReady())
        {
            ShowBanner();
        }
        else
        {
            RemoteConfigManager.onRemoteConfigFetched += ShowBanner;
        }
    }

    /// <summary>
    /// Polls for a ready rewarded video on behalf of <paramref name="owner"/>: at once, then every second of real
    /// time, until the owner is gone or a video is ready, which calls <paramref name="callback"/> once. One poll per owner;
    /// an ended poll leaves the list at the scheduler's next step.
    /// </summary>
    public static void FetchRV(GameObject owner, AdVariantReference? adVariant, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var s = state.Value;
        foreach (var running in s.fetches)
        {
            if (ReferenceEquals(running.owner, owner))
            {
                return;
            }
        }

        var fetch = new RVFetch(owner, adVariant);
        s.fetches.Add(fetch);

        // The removal is scheduled before the callback runs, so a callback that throws cannot leave the owner's poll listed.
        fetch.StartFetch(
            () =>
            {
                CInvoker.InvokeDelayed(() => s.fetches.Remove(fetch));
                callback?.Invoke();
            },
            () => s.fetches.Remove(fetch));
    }

    // On its own, so that the closure over the state and the id is made only when a countdown runs: captured locals
    // of the request itself would make it on every request, refused ones too.
    private static void ShowAfterCountdown(State s, string id)
    {
        var countdown = Countdown();
        if (countdown == null)
        {
            Debug.LogError("Tried to show UI Timer for ad but one has not been assigned to the SDKManager!");
            return;
        }

        countdown.ShowCountdown(CountdownSeconds, () => ShowInterstitialNow(s, id));
    }

    private static void ShowInterstitialNow(State s, string id)
    {
        Debug.Log("Interstitial Show");
        var show = new Show();
        s.source.ShowInterstitial(id, () => Displayed(s, show), closed => InterstitialEnded(s, show, closed));
    }

    private static void Displayed(State s, Show show)
    {
        if (show.displayed || show.closed)
        {
            return;
        }

        show.displayed = true;
        s.watching = show;
        TakeStartCallback(s)?.Invoke();
        s.adStarted?.Invoke();
    }

    // A source that reports twice, or after a newer show took over, must not pay twice or end the newer ad.
    private static void Closed(State s, Show show, bool rewarded)
    {
        if (!Finish(s, show))
        {
            return;
        }

        if (rewarded && s.resetInterstitialInterval)
        {
            ResetInterstitialTracking(s.resetInterstitialQueue);
        }

        TakeVideoCallback(s)?.Invoke(rewarded);
        s.adFinished?.Invoke();
    }

    private static void InterstitialEnded(State s, Show show, bool closed)
    {
        if (!Finish(s, show))
        {
            return;
        }

        s.adFinished?.Invoke();
        if (closed)
        {
            ResetInterstitialTracking(true);
        }

        TakeInterstitialCallback(s)?.Invoke();
    }

    private static bool Finish(State s, Show show)
    {
        if (show.closed)
        {
            return false;
        }

        show.closed = true;
        if (ReferenceEquals(s.watching, show))
        {
            s.watching = null;
        }

        return true;
    }

    private static Action<bool>? TakeVideoCallback(State s)
    {
        var callback = s.videoCallback;
        s.videoCallback = null;
        return callback;
    }

    private static Action? TakeStartCallback(State s)
    {
        var callback = s.videoStartedCallback;
        s.videoStartedCallback = null;
        return callback;
    }

    private static Action? TakeInterstitialCallback(State s)
    {
        var callback = s.interstitialAdCallback;
        s.interstitialAdCallback = null;
        return callback;
    }

    // Without an SDK manager there is no countdown widget.
    private static UICountdown? Countdown()
    {
        var manager = SDKManager.instance;
        return manager != null ? manager.adUITimer : null;
    }

    // Buttons ask every frame; the per-placement keys are built once.
    private static PlacementKeys Keys(string id)
    {
        var cache = state.Value.keys;
        if (!cache.TryGetValue(id, out var keys))
        {
            var lower = id.ToLowerInvariant();
            keys = new PlacementKeys(lower, "rewarded_disabled_" + lower, "interstitials_disabled_" + lower);
            cache[id] = keys;
        }

        return keys;
    }

    private static string TypeId(AdVariantReference? variant) =>
        variant is null || string.IsNullOrEmpty(variant.type) ? BaseTypeReference.None : variant.type;

    private static string Placement(AdVariantReference? variant, string? suffix) => TypeId(variant) + (suffix ?? "");

    private sealed record PlacementKeys(string lower, string rewardedDisabled, string interstitialsDisabled);

    private sealed class Show
    {
        public bool displayed;
        public bool closed;
    }

    private sealed class State
    {
        public IRewardedVideoSource source = new NoRewardedVideoSource();
        public FacadeAdSource? facade;
        public Action<bool>? videoCallback;
        public Action? videoStartedCallback;
        public Action? interstitialAdCallback;
        public Action? adStarted;
        public Action? adFinished;
        public Show? watching;
        public int interstitialCount;
        public bool resetInterstitialInterval;
        public bool resetInterstitialQueue;
        public bool banerIsActive;
        public readonly Dictionary<string, bool> isPlacementShown = [];
        public readonly Dictionary<string, PlacementKeys> keys = new(StringComparer.Ordinal);
        public readonly List<RVFetch> fetches = [];
    }
}
