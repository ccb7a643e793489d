using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tavrin.HyperCasual;

/// <summary>
/// The mediation provider as the facade creates it at ad start. Until the mediation SDK is wired in it has no ads:
/// every readiness test answers false, and it only keeps the consent and the caching mode it was given.
/// </summary>
/// <remarks>Main thread.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The provider's events carry no arguments or one text.")]
public class IronSourceProvider : Behaviour, IAdsProvider
{
#pragma warning disable CS0067 // raised once the mediation SDK is wired in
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
#pragma warning restore CS0067

    /// <summary>The consent given before the start.</summary>
    public bool consent { get; private set; }

    /// <summary>Whether interstitials load by themselves; set by <see cref="Initialize"/>.</summary>
    public bool interstitialCaching { get; private set; }

    public bool isInitialized { get; private set; }

    public virtual void Initialize(bool autoCache)
    {
        interstitialCaching = autoCache;
        isInitialized = true;
    }

    public virtual void SetConsent(bool consent) => this.consent = consent;

    public virtual void StartCachingInterstitial()
    {
    }

    public virtual bool IsInterstitialReady(string placement) => false;

    public virtual void ShowAdWithLocation(string placement)
    {
    }

    public virtual bool IsVideoAvailable(string placement) => false;

    public virtual bool IsVideoShowed() => false;

    public virtual void ShowVideo(string placement)
    {
    }

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    /// <summary>A banner was shown (tests stand in for the SDK here).</summary>
    internal void OnBannerShowEvent() => BannerShowEvent?.Invoke();
}
