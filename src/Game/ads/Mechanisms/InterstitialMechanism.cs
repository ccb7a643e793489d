using System.Diagnostics.CodeAnalysis;
using Maltrove.CrossPromo;

namespace Tavrin.HyperCasual;

/// <summary>
/// Shows the facade's interstitials: the mediation provider's, or a cross-promotion interstitial on every Nth turn
/// ("OmbrikInterstitialInterval") and whenever the provider has none ready. Both sources report through one set of
/// events; a cross-promotion close or failure, and a show with nothing to show, are reported at the end of the frame.
/// </summary>
/// <remarks>Main thread.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The mechanism's events carry no arguments or the placement.")]
public class InterstitialMechanism : CrossPromoMechanism
{
    private IAd? cpInterstitial;
    private bool showBannerAgain;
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

    internal override IAd? HeldAd => cpInterstitial;

    private protected override string PossibleFirstKey => "CpInterstitialPossibleFirst";

    private protected override string IntervalKey => "OmbrikInterstitialInterval";

    public void StartCachingInterstitial() => adsProvider?.StartCachingInterstitial();

    public virtual bool IsInterstitialReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement))
        {
            return true;
        }

        if (!firstNonCPFired)
        {
            return false;
        }

        return IsCpInterstitalReady();
    }

    /// <summary>Loads a cross-promotion interstitial when none is held; true when one is held afterwards.</summary>
    public bool IsCpInterstitalReady() => HoldCrossPromoAd();

    public virtual void ShowInterstitial(string placement)
    {
        lastPlacement = placement;
        if (cpInterval > 0 && normalAdsCounter + 1 >= cpInterval && IsCpInterstitalReady())
        {
            normalAdsCounter = 0;
            firstNonCPFired = true;
            cpInterstitial!.Show();
            return;
        }

        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement))
        {
            normalAdsCounter++;
            adsProvider.ShowAdWithLocation(placement);
            return;
        }

        if (cpInterval >= 0 && IsCpInterstitalReady())
        {
            normalAdsCounter = 0;
            cpInterstitial!.Show();
            return;
        }

        AtEndOfFrame(OnInterstitialFail);
    }

    public override void DeinitializeCrossPromo() => DestroyCpInterstitial();

    internal void OnInterstitialClose()
    {
        if (showBannerAgain)
        {
            showBannerAgain = false;
            Pellum.ShowBanner();
        }

        InterstitialCloseEvent?.Invoke();
    }

    internal void OnInterstitialClick() => InterstitialClickEvent?.Invoke();

    internal void OnInterstitialDisplay(string placement) => InterstitialDisplayEvent?.Invoke(placement);

    internal void OnInterstitialFail() => InterstitialFailEvent?.Invoke();

    private void OnCpInterstitialClick()
    {
        if (!Elsewhere(OnCpInterstitialClick))
        {
            OnInterstitialClick();
        }
    }

    private void OnInterstitialDisplay()
    {
        if (Elsewhere(OnInterstitialDisplay))
        {
            return;
        }

        if (BannerMechanism.BannerOnScreen)
        {
            Pellum.HideBanner();
            showBannerAgain = true;
        }

        OnInterstitialDisplay(lastPlacement);
    }

    private void OnInterstitialCpClose()
    {
        if (!Elsewhere(OnInterstitialCpClose))
        {
            AtEndOfFrame(Release(), OnInterstitialClose);
        }
    }

    private void OnInterstitialCpFail()
    {
        if (!Elsewhere(OnInterstitialCpFail))
        {
            AtEndOfFrame(Release(), OnInterstitialFail);
        }
    }

    private void AtEndOfFrame(IAd? closed, Action report) => AtEndOfFrame(() =>
    {
        closed?.Destroy();
        report();
    });

    private protected override void LoadCrossPromoAd()
    {
        if (cpInterval < 0)
        {
            return;
        }

        cpInterstitial = TakeCrossPromoAd(AdUnit.Interstitial);
        if (cpInterstitial is { } ad)
        {
            ad.Clicked += OnCpInterstitialClick;
            ad.Shown += OnInterstitialDisplay;
            ad.Hidden += OnInterstitialCpClose;
            ad.ShowFailed += OnInterstitialCpFail;
        }
    }

    private void DestroyCpInterstitial() => Release()?.Destroy();

    // A closed or failed ad is let go at once: a show later in the same frame must not reach it again, and a second
    // close report of it must not be counted twice. It is destroyed with the report at the end of the frame.
    private IAd? Release()
    {
        var ad = cpInterstitial;
        if (ad is null)
        {
            return null;
        }

        ad.Clicked -= OnCpInterstitialClick;
        ad.Shown -= OnInterstitialDisplay;
        ad.Hidden -= OnInterstitialCpClose;
        ad.ShowFailed -= OnInterstitialCpFail;
        cpInterstitial = null;
        return ad;
    }
}
