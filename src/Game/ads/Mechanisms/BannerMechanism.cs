using Engine;
using Tavrin.HyperCasual;

/// <summary>
/// Keeps the game's bottom banner. It remembers whether the game wants a banner, steps aside for full-screen ads,
/// and shows through the mediation provider once it has one.
/// </summary>
/// <remarks>Main thread. <see cref="instance"/> is kept per engine.</remarks>
public class BannerMechanism : Behaviour
{
    private static readonly EngineLocal<BannerMechanism?> current = new();

    private IAdsProvider? adsProvider;

    /// <summary>Raised when a banner of this mechanism was shown.</summary>
    public event Action? BannerShown;

    /// <summary>The live mechanism, registered when it wakes.</summary>
#pragma warning disable CA1707, IDE1006 // the facade's own spelling
    public static BannerMechanism? instance => current.Value;
#pragma warning restore CA1707, IDE1006

    /// <summary>A banner is on screen.</summary>
    public static bool BannerOnScreen => current.Value != null && current.Value.bannerVisible;

    /// <summary>The game wants a banner on screen.</summary>
    public bool wantsBanner { get; private set; }

    private bool bannerVisible;

    /// <summary>The mediation provider; only the first one given is kept. A banner asked for before shows now.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (!ProviderSlot.Take(ref adsProvider, value))
            {
                return;
            }

            if (wantsBanner)
            {
                value!.ShowBanner();
            }
        }
    }

    public virtual void ShowBanner()
    {
        wantsBanner = true;
        adsProvider?.ShowBanner();
    }

    /// <summary>Hides the banner; a hide by the player's action also drops the wish to show one.</summary>
    public virtual void HideBanner(bool userAction = false)
    {
        if (userAction)
        {
            wantsBanner = false;
        }

        bannerVisible = false;
        adsProvider?.HideBanner();
    }

    /// <summary>A full-screen ad is about to show: a visible banner steps aside.</summary>
    public virtual void FullscreenAdShowed()
    {
        if (bannerVisible)
        {
            HideBanner();
        }
    }

    protected override void Awake() => current.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current.Value, this))
        {
            current.Value = null;
        }
    }

    internal void OnBannerShown()
    {
        bannerVisible = true;
        BannerShown?.Invoke();
    }
}
