using Engine;
using Maltrove.CrossPromo;

namespace Coaster.Sdk;

/// <summary>
/// Development keys that show the cross-promotion server's ads through the web-view plug-in: C an interstitial, V a
/// rewarded ad, N the banner (again: hides it, and shows the same banner once more after that). Each key says what
/// it did in <see cref="LastAction"/>, and the ads' events are logged with "[CP] keys".
/// </summary>
/// <remarks>Main thread; the ads' events reach it there.</remarks>
public sealed class CrossPromoKeys : Behaviour
{
    public const KeyCode InterstitialKey = KeyCode.C;
    public const KeyCode RewardedKey = KeyCode.V;
    public const KeyCode BannerKey = KeyCode.N;

    private Banner? banner;
    private bool bannerShown;

    /// <summary>What the last key did, e.g. "interstitial shown" or "rewarded not ready".</summary>
    public string LastAction { get; private set; } = "";

    /// <summary>The ads' events in order, e.g. "rewarded hidden, reward True".</summary>
    public List<string> Events { get; } = [];

    protected override void Update()
    {
        if (Input.GetKeyDown(InterstitialKey))
        {
            LastAction = ShowFullScreen(AdUnit.Interstitial, "interstitial");
        }
        else if (Input.GetKeyDown(RewardedKey))
        {
            LastAction = ShowFullScreen(AdUnit.Rewarded, "rewarded");
        }
        else if (Input.GetKeyDown(BannerKey))
        {
            LastAction = ToggleBanner();
        }
    }

    private static CrossPromoService? Service() =>
        Core.IsInitialized && Core.GetService<CrossPromoService>() is { IsInitialized: true } service ? service : null;

    private string ShowFullScreen(AdUnit unit, string name)
    {
        if (Service()?.GetAd(unit) is not WebViewAd ad)
        {
            return NotReady(name);
        }

        Watch(ad, name);
        ad.Hidden += () =>
        {
            if (ad is Rewarded rewarded)
            {
                Note(name + " reward " + rewarded.GrantReward);
            }

            ad.Destroy();
        };
        ad.Show();
        return name + " shown";
    }

    private string ToggleBanner()
    {
        if (bannerShown && banner is not null)
        {
            banner.Hide();
            bannerShown = false;
            return "banner hidden";
        }

        if (banner is null || banner.IsDestroyed)
        {
            banner = Service()?.GetAd(AdUnit.Banner) as Banner;
            if (banner is null)
            {
                return NotReady("banner");
            }

            Watch(banner, "banner");
        }

        banner.Show();
        bannerShown = true;
        return "banner shown";
    }

    private void Watch(WebViewAd ad, string name)
    {
        ad.Shown += () => Note(name + " shown");
        ad.Clicked += () => Note(name + " clicked");
        ad.ShowFailed += () => Note(name + " show failed");
        ad.Hidden += () => Note(name + " hidden");
    }

    private void Note(string what)
    {
        Events.Add(what);
        Debug.Log("[CP] keys :: " + what);
    }

    private static string NotReady(string name)
    {
        Debug.Log("[CP] keys :: " + name + " not ready");
        return name + " not ready";
    }
}
