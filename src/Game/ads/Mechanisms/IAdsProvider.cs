/*
 * Lets the interstitial and rewarded mechanisms show ads without touching a mediation SDK. Each
 * mechanism keeps one provider, subscribes to the events it needs, asks whether a placement is
 * ready and only then shows it. A show call returns no result; the outcome arrives later through
 * the events.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tavrin.HyperCasual;

/// <summary>What the ad mechanisms use of an ad-mediation provider: its events, then its operations.</summary>
/// <remarks>Main thread.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The provider's events carry no arguments or one text.")]
[SuppressMessage("Naming", "CA1713", Justification = "The provider's contract names them so.")]
public interface IAdsProvider
{
    event Action? AdFailEvent;

    event Action? EndOfAdEvent;

    event Action? InterstitialCachedSuccessfulEvent;

    event Action? InterstitialCachedFailEvent;

    event Action<string>? InterstitialDisplayEvent;

    event Action? InterstitialClickedEvent;

    event Action? GetInterstitialRequestEvent;

    event Action? VideoCachedSuccessfulEvent;

    event Action? VideoCachedFailEvent;

    event Action<string>? VideoDisplayEvent;

    event Action? VideoSuccessEvent;

    event Action<string>? VideoFailEvent;

    event Action? VideoCanceledEvent;

    event Action? VideoClickEvent;

    event Action? GetVideoRequestEvent;

    event Action? BannerShowEvent;

    event Action? BannerHideEvent;

    event Action? BannerIsNotShownEvent;

    event Action<string>? ClickOnBannerEvent;

    /// <summary>Starts the mediation SDK; <paramref name="autoCache"/> loads interstitials by itself.</summary>
    void Initialize(bool autoCache);

    /// <summary>
    /// Call this before Initialize: IronSourceProvider only stores the value here and hands it to
    /// the SDK while initializing.
    /// </summary>
    void SetConsent(bool consent);

    void StartCachingInterstitial();

    /// <summary>
    /// In IronSourceProvider this is more than a query, since it starts a load when no interstitial
    /// is ready.
    /// </summary>
    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    bool IsVideoAvailable(string placement);

    bool IsVideoShowed();

    void ShowVideo(string placement);

    void ShowBanner();

    void HideBanner();
}
