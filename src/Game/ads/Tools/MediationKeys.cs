using Engine;

namespace Tavrin.HyperCasual;

/// <summary>
/// Development keys that show ads through the facade's mediation provider: I an interstitial, R a rewarded video,
/// B the banner (again: hides it). Each key reports what the provider answered in <see cref="LastAction"/>.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class MediationKeys : Behaviour
{
    public const KeyCode InterstitialKey = KeyCode.I;
    public const KeyCode RewardedKey = KeyCode.R;
    public const KeyCode BannerKey = KeyCode.B;
    public const string Placement = "sdk_scene";

    /// <summary>What the last key did, e.g. "interstitial shown" or "rewarded not ready".</summary>
    public string LastAction { get; private set; } = "";

    private bool bannerWanted;

    protected override void Update()
    {
        var provider = Pellum.Instance != null ? Pellum.Instance.GetComponentInChildren<IronSourceProvider>() : null;
        if (Input.GetKeyDown(InterstitialKey))
        {
            LastAction = Act(provider, "interstitial", p => p.IsInterstitialReady(Placement), p => p.ShowAdWithLocation(Placement));
        }
        else if (Input.GetKeyDown(RewardedKey))
        {
            LastAction = Act(provider, "rewarded", p => p.IsVideoAvailable(Placement), p => p.ShowVideo(Placement));
        }
        else if (Input.GetKeyDown(BannerKey))
        {
            bannerWanted = !bannerWanted;
            LastAction = Act(provider, "banner", static _ => true, p =>
            {
                if (bannerWanted)
                {
                    p.ShowBanner();
                }
                else
                {
                    p.HideBanner();
                }
            });
        }
    }

    private static string Act(IronSourceProvider? provider, string ad, Func<IronSourceProvider, bool> ready, Action<IronSourceProvider> show)
    {
        if (provider == null || !ready(provider))
        {
            Debug.Log("MediationKeys :: " + ad + " not ready");
            return ad + " not ready";
        }

        show(provider);
        return ad + " shown";
    }
}
