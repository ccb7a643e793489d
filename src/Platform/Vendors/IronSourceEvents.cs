using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Platform.Vendors;

/// <summary>
/// The mediation SDK's event lists. The stand-in raises them on the main thread from the engine's frame, never
/// inside the call that caused them. The lists are kept per engine.
/// </summary>
[SuppressMessage("Design", "CA1003", Justification = "The SDK's event shapes.")]
[SuppressMessage("Naming", "CA1707", Justification = "The SDK's names.")]
public static class IronSourceEvents
{
    /// <summary>
    /// A plain static event would share its handlers between engines; this gives each engine its
    /// own set.
    /// </summary>
    private static readonly EngineLocal<Lists> All = new(static () => new Lists());

    public static event Action? onSdkInitializationCompletedEvent { add => All.Value.initialized += value; remove => All.Value.initialized -= value; }

    /// <summary>
    /// Raised while an ad opens or a banner finishes loading: after the opened event for an
    /// interstitial, after the started event for a video, and after the loaded event for a banner.
    /// </summary>
    public static event Action<IronSourceImpressionData>? onImpressionDataReadyEvent { add => All.Value.impression += value; remove => All.Value.impression -= value; }

    public static event Action<string>? onSegmentReceivedEvent { add => All.Value.segment += value; remove => All.Value.segment -= value; }

    public static event Action? onRewardedVideoAdOpenedEvent { add => All.Value.videoOpened += value; remove => All.Value.videoOpened -= value; }

    /// <summary>
    /// May come before or after the closed event, depending on the profile's reward timing, and
    /// does not come for a video closed before its end.
    /// </summary>
    public static event Action<IronSourcePlacement>? onRewardedVideoAdRewardedEvent { add => All.Value.videoRewarded += value; remove => All.Value.videoRewarded -= value; }

    public static event Action? onRewardedVideoAdClosedEvent { add => All.Value.videoClosed += value; remove => All.Value.videoClosed -= value; }

    /// <summary>
    /// Raised with true after initialisation or a reload and with false once a video has opened.
    /// The agent's isRewardedVideoAvailable turns false earlier, at the accepted show call.
    /// </summary>
    public static event Action<bool>? onRewardedVideoAvailabilityChangedEvent { add => All.Value.videoAvailability += value; remove => All.Value.videoAvailability -= value; }

    public static event Action? onRewardedVideoAdStartedEvent { add => All.Value.videoStarted += value; remove => All.Value.videoStarted -= value; }

    public static event Action? onRewardedVideoAdEndedEvent { add => All.Value.videoEnded += value; remove => All.Value.videoEnded -= value; }

    public static event Action<IronSourceError>? onRewardedVideoAdShowFailedEvent { add => All.Value.videoShowFailed += value; remove => All.Value.videoShowFailed -= value; }

    public static event Action? onInterstitialAdReadyEvent { add => All.Value.interstitialReady += value; remove => All.Value.interstitialReady -= value; }

    public static event Action<IronSourceError>? onInterstitialAdLoadFailedEvent { add => All.Value.interstitialLoadFailed += value; remove => All.Value.interstitialLoadFailed -= value; }

    public static event Action? onInterstitialAdOpenedEvent { add => All.Value.interstitialOpened += value; remove => All.Value.interstitialOpened -= value; }

    /// <summary>
    /// Follows the opened event and the impression within the same queued step.
    /// </summary>
    public static event Action? onInterstitialAdShowSucceededEvent { add => All.Value.interstitialShown += value; remove => All.Value.interstitialShown -= value; }

    public static event Action? onInterstitialAdClosedEvent { add => All.Value.interstitialClosed += value; remove => All.Value.interstitialClosed -= value; }

    public static event Action<IronSourceError>? onInterstitialAdShowFailedEvent { add => All.Value.interstitialShowFailed += value; remove => All.Value.interstitialShowFailed -= value; }

    public static event Action? onInterstitialAdClickedEvent { add => All.Value.interstitialClicked += value; remove => All.Value.interstitialClicked -= value; }

    public static event Action? onBannerAdLoadedEvent { add => All.Value.bannerLoaded += value; remove => All.Value.bannerLoaded -= value; }

    public static event Action<IronSourceError>? onBannerAdLoadFailedEvent { add => All.Value.bannerLoadFailed += value; remove => All.Value.bannerLoadFailed -= value; }

    public static event Action? onBannerAdClickedEvent { add => All.Value.bannerClicked += value; remove => All.Value.bannerClicked -= value; }

    /// <summary>This engine's lists, for the stand-in to raise.</summary>
    internal static Lists Current => All.Value;

    /// <summary>
    /// A field is null while it has no handler, hence the null-conditional calls where they are
    /// raised. Several handlers run in the order they were added, and an exception in one stops
    /// those after it and the rest of the step that raised the event.
    /// </summary>
    internal sealed class Lists
    {
        public Action? initialized;
        public Action<IronSourceImpressionData>? impression;
        public Action<string>? segment;
        public Action? videoOpened;
        public Action<IronSourcePlacement>? videoRewarded;
        public Action? videoClosed;
        public Action<bool>? videoAvailability;
        public Action? videoStarted;
        public Action? videoEnded;
        public Action<IronSourceError>? videoShowFailed;
        public Action? interstitialReady;
        public Action<IronSourceError>? interstitialLoadFailed;
        public Action? interstitialOpened;
        public Action? interstitialShown;
        public Action? interstitialClosed;
        public Action<IronSourceError>? interstitialShowFailed;
        public Action? interstitialClicked;
        public Action? bannerLoaded;
        public Action<IronSourceError>? bannerLoadFailed;
        public Action? bannerClicked;
    }
}
