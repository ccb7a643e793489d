using System.Diagnostics.CodeAnalysis;
using Maltrove.CrossPromo;

namespace Tavrin.HyperCasual;

/// <summary>
/// Shows the facade's rewarded videos: the mediation provider's, or a rewarded cross-promotion ad on every Nth turn
/// ("OmbrikRewardedInterval") and whenever the provider has none ready. Both sources report through one set of
/// events. A cross-promotion ad earns the reward only by its own grant flag, read when it closes; its close or
/// failure, and a show with nothing to show, are reported at the end of the frame, and the next ad is taken then.
/// </summary>
/// <remarks>Main thread.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The mechanism's events carry no arguments or the placement.")]
public class RewardedMechanism : CrossPromoMechanism
{
    private IAd? cpRewarded;
    private IAdsProvider? adsProvider;

    public event Action? VideoCachedSuccessfulEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCanceledEvent;

    public event Action? VideoClickEvent;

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

            value!.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
            value.VideoDisplayEvent += OnVideoDisplayEvent;
            value.VideoSuccessEvent += OnVideoSuccessEvent;
            value.VideoFailEvent += OnVideoFailEvent;
            value.VideoCanceledEvent += OnVideoCanceledEvent;
            value.VideoClickEvent += OnVideoClickEvent;
        }
    }

    internal override IAd? HeldAd => cpRewarded;

    private protected override string PossibleFirstKey => "CpRewardedPossibleFirst";

    private protected override string IntervalKey => "OmbrikRewardedInterval";

    /// <summary>With <paramref name="withCP"/> false a cross-promotion ad counts only when one is held already.</summary>
    public virtual bool IsRewardedReady(string placement, bool withCP)
    {
        if (adsProvider is not null && adsProvider.IsVideoAvailable(placement))
        {
            return true;
        }

        if (!firstNonCPFired)
        {
            return false;
        }

        if (withCP && cpRewarded is null)
        {
            LoadCrossPromoAd();
        }

        return cpRewarded is not null;
    }

    public virtual bool IsRewardedShowed() => adsProvider is not null && adsProvider.IsVideoShowed();

    /// <summary>Loads a rewarded cross-promotion ad when none is held; true when one is held afterwards.</summary>
    public bool IsCpRewardedReady() => HoldCrossPromoAd();

    public virtual void ShowRewarded(string placement)
    {
        lastPlacement = placement;
        if (cpInterval > 0 && normalAdsCounter + 1 >= cpInterval && IsCpRewardedReady())
        {
            normalAdsCounter = 0;
            cpRewarded!.Show();
            return;
        }

        if (adsProvider is not null && adsProvider.IsVideoAvailable(placement))
        {
            firstNonCPFired = true;
            normalAdsCounter++;
            adsProvider.ShowVideo(placement);
            return;
        }

        if (cpInterval >= 0 && IsCpRewardedReady())
        {
            normalAdsCounter = 0;
            cpRewarded!.Show();
            return;
        }

        var failed = lastPlacement;
        AtEndOfFrame(() => OnVideoFailEvent(failed));
    }

    public override void DeinitializeCrossPromo() => Release()?.Destroy();

    protected internal virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected internal virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected internal virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    protected internal virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);

    protected internal virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();

    protected internal virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    /// <summary>The reward flag of a rewarded cross-promotion ad; none for any other ad, which is not kept.</summary>
    private protected virtual bool? GrantRewardOf(IAd ad) => ad is Rewarded rewarded ? rewarded.GrantReward : null;

    private void OnCpRewardedClicked()
    {
        if (!Elsewhere(OnCpRewardedClicked))
        {
            OnVideoClickEvent();
        }
    }

    private void OnCpRewardedShown()
    {
        if (!Elsewhere(OnCpRewardedShown))
        {
            OnVideoDisplayEvent(lastPlacement);
        }
    }

    private void OnCpRewardedHidden()
    {
        if (Elsewhere(OnCpRewardedHidden))
        {
            return;
        }

        var closed = Release();
        AtEndOfFrame(() =>
        {
            if (closed is not null && GrantRewardOf(closed) == true)
            {
                OnVideoSuccessEvent();
            }
            else
            {
                OnVideoCanceledEvent();
            }

            closed?.Destroy();
            IsCpRewardedReady();
        });
    }

    private void OnCpRewardedFail()
    {
        if (Elsewhere(OnCpRewardedFail))
        {
            return;
        }

        var closed = Release();
        var placement = lastPlacement;
        AtEndOfFrame(() =>
        {
            OnVideoFailEvent(placement);
            closed?.Destroy();
            IsCpRewardedReady();
        });
    }

    private protected override void LoadCrossPromoAd()
    {
        if (cpInterval < 0)
        {
            return;
        }

        var ad = TakeCrossPromoAd(AdUnit.Rewarded);
        if (ad is null || GrantRewardOf(ad) is null)
        {
            return;
        }

        cpRewarded = ad;
        ad.Clicked += OnCpRewardedClicked;
        ad.Shown += OnCpRewardedShown;
        ad.Hidden += OnCpRewardedHidden;
        ad.ShowFailed += OnCpRewardedFail;
    }

    // A closed or failed ad is let go at once: a show later in the same frame must not reach it again, and a second
    // close report of it must not be paid twice. It is destroyed with the report at the end of the frame.
    private IAd? Release()
    {
        var ad = cpRewarded;
        if (ad is null)
        {
            return null;
        }

        ad.Clicked -= OnCpRewardedClicked;
        ad.Shown -= OnCpRewardedShown;
        ad.Hidden -= OnCpRewardedHidden;
        ad.ShowFailed -= OnCpRewardedFail;
        cpRewarded = null;
        return ad;
    }
}
