using Engine;
using Tolm.Core;

namespace Tolm.Ads;

/// <summary>
/// The game's ad controller: whether a rewarded video can be shown, showing one with a result callback, waiting for
/// one to become ready, and the notices that a full-screen ad started and finished.
/// </summary>
/// <remarks>
/// Main thread only. Its state is kept per engine. The videos come from <see cref="source"/>, which answers
/// "no video" until an ad network is wired in.
/// </remarks>
public static class AdManager
{
    private const float FetchInterval = 1f;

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

    /// <summary>Where rewarded videos come from; setting nothing puts back the source with no videos.</summary>
    public static IRewardedVideoSource source
    {
        get => state.Value.source;
        set => state.Value.source = value ?? new NoRewardedVideoSource();
    }

    /// <summary>A full-screen ad is on screen.</summary>
    public static bool isWatchingAd => state.Value.watching is not null;

    /// <summary>The polls running now.</summary>
    public static IReadOnlyList<RVFetch> activeRvFetches => state.Value.fetches;

    /// <summary>Whether a rewarded video can be shown now for the placement variant id + <paramref name="suffix"/>.</summary>
    public static bool IsRewardedAvailable(AdVariantReference? variant, string suffix = "") =>
        state.Value.source.IsRewardedReady(Placement(variant, suffix));

    /// <summary>
    /// Shows a rewarded video when one is available: <paramref name="callback"/> later gets true once when it was
    /// watched, or false once when it was cancelled or failed. Without a video it gets false at once, then
    /// <paramref name="videoStartCallback"/> runs. The callbacks replace any pending ones.
    /// </summary>
    public static void ShowRewarded(AdVariantReference? variant, Action<bool>? callback, string suffix = "", Action? videoStartCallback = null)
    {
        var s = state.Value;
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

    /// <summary>
    /// Shows an interstitial when the source has one for the placement; <paramref name="callback"/> runs once when it
    /// has closed, or at once when none is shown. The countdown overlay belongs to the SDK and is not drawn here.
    /// </summary>
    public static void ShowInterstitial(AdVariantReference? variant, bool showCountdown, Action? callback)
    {
        var s = state.Value;
        var placement = Placement(variant, "");
        if (!s.source.IsInterstitialReady(placement))
        {
            callback?.Invoke();
            return;
        }

        var closed = false;
        s.adStarted?.Invoke();
        s.source.ShowInterstitial(placement, () =>
        {
            if (closed)
            {
                return;
            }

            closed = true;
            callback?.Invoke();
            s.adFinished?.Invoke();
        });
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

        var fetch = new RVFetch(owner, adVariant, callback);
        s.fetches.Add(fetch);
        Poll(s, fetch);
    }

    private static void Poll(State s, RVFetch fetch)
    {
        if (fetch.owner == null)
        {
            Debug.Log("owner is null");
            End(s, fetch);
            return;
        }

        if (IsRewardedAvailable(fetch.adVariant))
        {
            End(s, fetch);
            fetch.callback?.Invoke();
            return;
        }

        CInvoker.InvokeDelayed(() => Poll(s, fetch), FetchInterval);
    }

    private static void End(State s, RVFetch fetch) => CInvoker.InvokeDelayed(() => s.fetches.Remove(fetch));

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
        if (show.closed)
        {
            return;
        }

        show.closed = true;
        if (ReferenceEquals(s.watching, show))
        {
            s.watching = null;
        }

        TakeVideoCallback(s)?.Invoke(rewarded);
        s.adFinished?.Invoke();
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

    private static string Placement(AdVariantReference? variant, string? suffix)
    {
        var id = variant is null || string.IsNullOrEmpty(variant.type) ? BaseTypeReference.None : variant.type;
        return id + (suffix ?? "");
    }

    private sealed class Show
    {
        public bool displayed;
        public bool closed;
    }

    private sealed class State
    {
        public IRewardedVideoSource source = new NoRewardedVideoSource();
        public Action<bool>? videoCallback;
        public Action? videoStartedCallback;
        public Action? adStarted;
        public Action? adFinished;
        public Show? watching;
        public readonly List<RVFetch> fetches = [];
    }
}
