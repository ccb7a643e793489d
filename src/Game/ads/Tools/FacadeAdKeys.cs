using Engine;

namespace Tavrin.HyperCasual;

/// <summary>
/// Development keys that ask the facade for ads, so its mechanisms choose between the provider and cross-promotion:
/// 1 an interstitial, 2 a rewarded video, 3 the banner (again: hides it). <see cref="LastAction"/> tells the last
/// answer the facade's events gave.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class FacadeAdKeys : Behaviour
{
    public const KeyCode InterstitialKey = KeyCode.Alpha1;
    public const KeyCode RewardedKey = KeyCode.Alpha2;
    public const KeyCode BannerKey = KeyCode.Alpha3;
    public const string Placement = "sdk_scene_facade";

    private bool bannerWanted;

    /// <summary>What the facade last reported, e.g. "interstitial closed" or "rewarded earned".</summary>
    public string LastAction { get; private set; } = "";

    protected override void OnEnable()
    {
        Pellum.InterstitialCloseEvent += OnInterstitialClosed;
        Pellum.InterstitialFailEvent += OnInterstitialFailed;
        Pellum.VideoSuccessEvent += OnVideoEarned;
        Pellum.VideoCancelEvent += OnVideoCancelled;
        Pellum.VideoFailEvent += OnVideoFailed;
    }

    protected override void OnDisable()
    {
        Pellum.InterstitialCloseEvent -= OnInterstitialClosed;
        Pellum.InterstitialFailEvent -= OnInterstitialFailed;
        Pellum.VideoSuccessEvent -= OnVideoEarned;
        Pellum.VideoCancelEvent -= OnVideoCancelled;
        Pellum.VideoFailEvent -= OnVideoFailed;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(InterstitialKey))
        {
            Report("interstitial asked");
            Pellum.ShowInterstitial(Placement);
        }
        else if (Input.GetKeyDown(RewardedKey))
        {
            Report("rewarded asked");
            Pellum.ShowRewarded(Placement);
        }
        else if (Input.GetKeyDown(BannerKey))
        {
            bannerWanted = !bannerWanted;
            if (bannerWanted)
            {
                Report("banner asked");
                Pellum.ShowBanner();
            }
            else
            {
                Report("banner hidden");
                Pellum.HideBanner();
            }
        }
    }

    private void OnInterstitialClosed() => Report("interstitial closed");

    private void OnInterstitialFailed() => Report("interstitial failed");

    private void OnVideoEarned() => Report("rewarded earned");

    private void OnVideoCancelled() => Report("rewarded cancelled");

    private void OnVideoFailed() => Report("rewarded failed");

    private void Report(string action)
    {
        LastAction = action;
        Debug.Log("FacadeAdKeys :: " + action);
    }
}
