using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tavrin.HyperCasual;

/// <summary>
/// Shows the facade's interstitials through the mediation provider and reports them through one set of events.
/// Without a provider, or without a ready ad, a show fails at the end of the frame.
/// </summary>
/// <remarks>Main thread.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The mechanism's events carry no arguments or the placement.")]
public class InterstitialMechanism : Behaviour
{
    private IAdsProvider? adsProvider;

    public event Action? InterstitialCloseEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickEvent;

    public event Action? InterstitialFailEvent;

    /// <summary>The mediation provider; only the first one given is kept.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (!ProviderSlot.Take(ref adsProvider, value))
            {
                return;
            }

            value!.EndOfAdEvent += OnInterstitialClose;
            value.InterstitialClickedEvent += OnInterstitialClick;
            value.InterstitialDisplayEvent += OnInterstitialDisplay;
            value.AdFailEvent += OnInterstitialFail;
        }
    }

    public bool isInitialized { get; private set; }

    public virtual void Initialize() => isInitialized = true;

    public virtual bool IsInterstitialReady(string placement) => adsProvider is not null && adsProvider.IsInterstitialReady(placement);

    public virtual void ShowInterstitial(string placement)
    {
        if (IsInterstitialReady(placement))
        {
            adsProvider!.ShowAdWithLocation(placement);
            return;
        }

        StartCoroutine(FailAtEndOfFrame());
    }

    internal void OnInterstitialClose() => InterstitialCloseEvent?.Invoke();

    internal void OnInterstitialClick() => InterstitialClickEvent?.Invoke();

    internal void OnInterstitialDisplay(string placement) => InterstitialDisplayEvent?.Invoke(placement);

    internal void OnInterstitialFail() => InterstitialFailEvent?.Invoke();

    private IEnumerator FailAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        OnInterstitialFail();
    }
}
