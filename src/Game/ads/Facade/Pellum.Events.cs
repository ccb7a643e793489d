/*
 * Carries ad and start-up notifications from the facade's child objects to the game. The static
 * events keep their handlers in fields of the per-engine Statics, so subscribing neither needs nor
 * creates a facade. InitAds calls SetAdEvents once, before it initialises the provider; from then
 * on the events of the two mechanisms and the provider are passed on through Raise, and those that
 * count for analytics also go through Track. The start, conversion-data and resume events are
 * raised from the facade's start-up and pause code instead.
 */
using System.Diagnostics.CodeAnalysis;
using Maltrove.Utility;

namespace Tavrin.HyperCasual;

[SuppressMessage("Design", "CA1003", Justification = "The facade's events carry no arguments or the conversion map.")]
public partial class Pellum
{
    /// <summary>
    /// Relayed from the rewarded mechanism, so subscribers hear nothing before InitAds has run
    /// SetAdEvents.
    /// </summary>
    public static event Action? VideoSuccessEvent { add => AtomicDelegate.Add(ref statics.Value.videoSuccess, value); remove => AtomicDelegate.Remove(ref statics.Value.videoSuccess, value); }

    /// <summary>
    /// The mechanism's event names the placement; this one drops it, and only the "ad_fail" report
    /// keeps it.
    /// </summary>
    public static event Action? VideoFailEvent { add => AtomicDelegate.Add(ref statics.Value.videoFail, value); remove => AtomicDelegate.Remove(ref statics.Value.videoFail, value); }

    public static event Action? VideoCancelEvent { add => AtomicDelegate.Add(ref statics.Value.videoCancel, value); remove => AtomicDelegate.Remove(ref statics.Value.videoCancel, value); }

    public static event Action? VideoDisplayEvent { add => AtomicDelegate.Add(ref statics.Value.videoDisplay, value); remove => AtomicDelegate.Remove(ref statics.Value.videoDisplay, value); }

    public static event Action? VideoClickEvent { add => AtomicDelegate.Add(ref statics.Value.videoClick, value); remove => AtomicDelegate.Remove(ref statics.Value.videoClick, value); }

    public static event Action? InterstitialCloseEvent { add => AtomicDelegate.Add(ref statics.Value.interstitialClose, value); remove => AtomicDelegate.Remove(ref statics.Value.interstitialClose, value); }

    public static event Action? InterstitialDisplayEvent { add => AtomicDelegate.Add(ref statics.Value.interstitialDisplay, value); remove => AtomicDelegate.Remove(ref statics.Value.interstitialDisplay, value); }

    public static event Action? InterstitialClickEvent { add => AtomicDelegate.Add(ref statics.Value.interstitialClick, value); remove => AtomicDelegate.Remove(ref statics.Value.interstitialClick, value); }

    /// <summary>
    /// Passed on without an analytics report, unlike a failed rewarded video.
    /// </summary>
    public static event Action? InterstitialFailEvent { add => AtomicDelegate.Add(ref statics.Value.interstitialFail, value); remove => AtomicDelegate.Remove(ref statics.Value.interstitialFail, value); }

    /// <summary>Raised once, when the ads start.</summary>
    public static event Action? InitializationStartEvent { add => AtomicDelegate.Add(ref statics.Value.initializationStart, value); remove => AtomicDelegate.Remove(ref statics.Value.initializationStart, value); }

    /// <summary>Raised with the install's conversion data whenever attribution delivers them.</summary>
    public static event Action<IReadOnlyDictionary<string, object?>>? ReceivedConversionData { add => AtomicDelegate.Add(ref statics.Value.receivedConversionData, value); remove => AtomicDelegate.Remove(ref statics.Value.receivedConversionData, value); }

    /// <summary>
    /// Has two sources: the provider's BannerShowEvent, which is also tracked as a display, and the
    /// banner mechanism's BannerShown, hooked up in InitBannerMechanism without tracking.
    /// </summary>
    public static event Action? BannerDisplayEvent { add => AtomicDelegate.Add(ref statics.Value.bannerDisplay, value); remove => AtomicDelegate.Remove(ref statics.Value.bannerDisplay, value); }

    /// <summary>Raised when the app resumes after a pause.</summary>
    public static event Action? BackFromBackgroundEvent { add => AtomicDelegate.Add(ref statics.Value.backFromBackground, value); remove => AtomicDelegate.Remove(ref statics.Value.backFromBackground, value); }

    /// <summary>Raised when the app-events SDK has finished the initialisation the facade started.</summary>
    public static event Action? FbInitComplete { add => AtomicDelegate.Add(ref statics.Value.fbInitComplete, value); remove => AtomicDelegate.Remove(ref statics.Value.fbInitComplete, value); }

    /// <summary>A game-service sign-in; nothing raises it on this platform.</summary>
    public static event Action? LoginInGCSuccessfullEvent { add => AtomicDelegate.Add(ref statics.Value.loginSucceeded, value); remove => AtomicDelegate.Remove(ref statics.Value.loginSucceeded, value); }

    /// <summary>A failed game-service sign-in; nothing raises it on this platform.</summary>
    public static event Action? LoginInGCFailEvent { add => AtomicDelegate.Add(ref statics.Value.loginFailed, value); remove => AtomicDelegate.Remove(ref statics.Value.loginFailed, value); }

    /// <summary>A game-service sign-out; nothing raises it on this platform.</summary>
    public static event Action? LoggedOutGC { add => AtomicDelegate.Add(ref statics.Value.loggedOut, value); remove => AtomicDelegate.Remove(ref statics.Value.loggedOut, value); }

    /// <summary>
    /// The argument is the handler list as it stood at the call, so a handler that unsubscribes
    /// while it runs does not disturb this round. An exception from a handler leaves through here:
    /// the handlers after it and the caller's next statements do not run.
    /// </summary>
    private static void Raise(Action? handlers) => handlers?.Invoke();

    private static void Raise<T>(Action<T>? handlers, T argument) => handlers?.Invoke(argument);

    /// <summary>The facade's relays of its mechanisms' and provider's events, with the ad analytics.</summary>
    private void SetAdEvents(IAdsProvider provider)
    {
        // The state object is captured once, but its fields are read when a relay fires, so
        // handlers added after this method ran are still called.
        var s = statics.Value;
        // Not null here: StartPellum creates both mechanisms before it lets the core's start reach
        // the facade, and InitAds lies behind that start. The relays below are not removed again,
        // so a second call would deliver each event twice; the initializationComplete check in
        // InitAds prevents that.
        var interstitials = interstitialMechanism!;
        interstitials.InterstitialCloseEvent += () => Raise(s.interstitialClose);
        interstitials.InterstitialDisplayEvent += placement =>
        {
            // Tracked before the game is told, so a throwing game handler cannot lose the report.
            Track(t => t.TrackDisplay(AdType.interstitial, placement));
            Raise(s.interstitialDisplay);
        };
        interstitials.InterstitialClickEvent += () => Raise(s.interstitialClick);
        interstitials.InterstitialFailEvent += () => Raise(s.interstitialFail);

        var videos = rewardedMechanism!;
        // Goes to analytics only; the game gets no event for a loaded video and asks
        // IsRewardedReady instead.
        videos.VideoCachedSuccessfulEvent += () => Track(t => t.TrackFill(AdType.rewarded));
        videos.VideoCanceledEvent += () =>
        {
            Raise(s.videoCancel);
            Track(t => t.TrackFill(AdType.rewarded));
        };
        videos.VideoClickEvent += () => Raise(s.videoClick);
        videos.VideoSuccessEvent += () => Raise(s.videoSuccess);
        videos.VideoFailEvent += placement =>
        {
            // The report is a coroutine, so it is started on the tracker, whose life it then
            // shares, and not on the facade.
            Track(t => t.StartCoroutine(t.TrackAdFailCoroutine(AdType.rewarded, placement)));
            Raise(s.videoFail);
        };
        videos.VideoDisplayEvent += placement =>
        {
            Track(t => t.TrackDisplay(AdType.rewarded, placement));
            Raise(s.videoDisplay);
        };

        provider.BannerShowEvent += () =>
        {
            // The provider's event carries no placement, so the report gets an empty one.
            Track(t => t.TrackDisplay(AdType.banner, ""));
            Raise(s.bannerDisplay);
        };
    }

    /// <summary>
    /// Does nothing when there is no tracker, which lets the relays report without a check of their
    /// own.
    /// </summary>
    private void Track(Action<AnalyticsTracker> call)
    {
        if (analyticsTracker != null)
        {
            call(analyticsTracker);
        }
    }

    private sealed partial class Statics
    {
        /// <summary>
        /// Backing fields of the static events; null means no subscriber. The accessors pass them
        /// by reference to AtomicDelegate, so they must stay fields and cannot become properties.
        /// OnDestroy does not clear them, so subscriptions outlast the facade.
        /// </summary>
        public Action? videoSuccess;
        public Action? videoFail;
        public Action? videoCancel;
        public Action? videoDisplay;
        public Action? videoClick;
        public Action? interstitialClose;
        public Action? interstitialDisplay;
        public Action? interstitialClick;
        public Action? interstitialFail;
        public Action? initializationStart;
        public Action<IReadOnlyDictionary<string, object?>>? receivedConversionData;
        public Action? bannerDisplay;
        public Action? backFromBackground;
        public Action? fbInitComplete;
        public Action? loginSucceeded;
        public Action? loginFailed;
        public Action? loggedOut;
    }
}
