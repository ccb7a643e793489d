using System.Diagnostics.CodeAnalysis;
using Maltrove.CrossPromo;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Mechanisms;

/// <summary>A cross-promotion ad that records what is done to it and raises its callbacks on request.</summary>
internal sealed class FakeAd(AdUnit unit, int number, List<string>? journal = null) : IAd
{
    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public AdUnit Unit { get; } = unit;

    public int Number { get; } = number;

    public int Shows { get; private set; }

    public int Hides { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>The reward flag the plug-in's close report would set.</summary>
    public bool GrantReward { get; set; }

    /// <summary>Whether it stands for a rewarded ad, the only kind the rewarded mechanism keeps.</summary>
    public bool IsRewarded { get; init; } = unit == AdUnit.Rewarded;

    public int Subscribers => Count(Shown) + Count(Hidden) + Count(ShowFailed) + Count(Clicked);

    public void Show()
    {
        if (Destroyed)
        {
            throw new InvalidOperationException("Ad was destroyed");
        }

        Shows++;
        journal?.Add($"ad{Number}.Show");
    }

    public void Click() => Clicked?.Invoke();

    public void Hide() => Hides++;

    public void Destroy()
    {
        Destroyed = true;
        journal?.Add($"ad{Number}.Destroy");
    }

    public void Impress()
    {
    }

    public void RaiseShown() => Shown?.Invoke();

    public void RaiseHidden(bool grant = false)
    {
        GrantReward = grant;
        Hidden?.Invoke();
    }

    public void RaiseShowFailed() => ShowFailed?.Invoke();

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}

/// <summary>The cross-promotion service as the mechanisms see it: a new ad per ask while <see cref="Available"/>.</summary>
internal sealed class FakeCrossPromoAds : ICrossPromoAdSource
{
    public bool Available { get; set; } = true;

    /// <summary>Makes the rewarded ads of other kinds, which the rewarded mechanism must not keep.</summary>
    public bool RewardedOfOtherKind { get; set; }

    public List<FakeAd> HandedOut { get; } = [];

    /// <summary>Where the ads write their shows and destructions, in order with whatever else writes there.</summary>
    public List<string>? Journal { get; set; }

    public int Asks { get; private set; }

    public FakeAd Last => HandedOut[^1];

    /// <summary>Makes the ads in place of fakes when set.</summary>
    public Func<AdUnit, IAd>? Make { get; set; }

    public IAd? GetAd(AdUnit adUnit)
    {
        Asks++;
        if (!Available)
        {
            return null;
        }

        if (Make is not null)
        {
            return Make(adUnit);
        }

        var ad = new FakeAd(adUnit, HandedOut.Count + 1, Journal) { IsRewarded = adUnit == AdUnit.Rewarded && !RewardedOfOtherKind };
        HandedOut.Add(ad);
        return ad;
    }
}

/// <summary>A rewarded mechanism that takes the fakes' reward flag as a rewarded ad's.</summary>
internal sealed class FakeRewardedMechanism : RewardedMechanism
{
    private protected override bool? GrantRewardOf(IAd ad) => ad is FakeAd { IsRewarded: true } fake ? fake.GrantReward : null;
}

/// <summary>A mediation provider whose readiness the test sets and whose calls it reads.</summary>
[SuppressMessage("Design", "CA1003", Justification = "The provider's events as the interface declares them.")]
internal sealed class FakeProvider : IAdsProvider
{
#pragma warning disable CS0067 // the mechanisms subscribe to these; the tests raise only some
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

    public bool Ready { get; set; } = true;

    public List<string> Calls { get; } = [];

    public void Initialize(bool autoCache) => Calls.Add("Initialize");

    public void SetConsent(bool consent) => Calls.Add("SetConsent");

    public void StartCachingInterstitial() => Calls.Add("StartCachingInterstitial");

    public bool IsInterstitialReady(string placement) => Ready;

    public void ShowAdWithLocation(string placement) => Calls.Add("ShowAdWithLocation " + placement);

    public bool IsVideoAvailable(string placement) => Ready;

    public bool IsVideoShowed() => false;

    public void ShowVideo(string placement) => Calls.Add("ShowVideo " + placement);

    public void ShowBanner() => Calls.Add("ShowBanner");

    public void HideBanner() => Calls.Add("HideBanner");

    public int Count(string call) => Calls.Count(c => c == call);

    public void RaiseBannerShown() => BannerShowEvent?.Invoke();

    public void RaiseEndOfAd() => EndOfAdEvent?.Invoke();

    public void RaiseVideoSuccess() => VideoSuccessEvent?.Invoke();
}
