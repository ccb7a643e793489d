using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Maltrove.CrossPromo;
using Tavrin.HyperCasual;

/// <summary>
/// Keeps the game's bottom banner: the mediation provider's, or a cross-promotion banner on every Nth show
/// ("OmbrikBannerInterval"), reloaded every refresh period ("BannerRefreshTime", 20 s by default). It steps aside
/// while a full-screen ad is on screen and comes back afterwards when the game still wants it, and holds one show
/// until the provider exists.
/// </summary>
/// <remarks>Main thread. <see cref="instance"/> is kept per engine.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The banner's event carries no arguments.")]
public class BannerMechanism : Behaviour
{
    /// <summary>Refresh period in seconds when none is configured, or 0.</summary>
    public const float DefaultRefreshTime = 20;

    private static readonly EngineLocal<BannerMechanism?> current = new();

    private bool bannerOnScreen;
    private bool bannerShouldBeShowed;
    private int count;
    private int interval;
    private float timer;
    private float refreshTimer;
    private bool timerRunning;
    private float ombrikBannerTime;
    private bool ombrikOnScreen;
    private bool interstitialOnScreen;
    private bool bannerQueued;
    private IAdsProvider? adsProvider;
    private IAd? currentlyDisplayedCrossPromoBanner;
    private MainThreadQueue? mainThread;
    private bool adEventsSet;

    /// <summary>Raised when a cross-promotion banner was shown.</summary>
    public event Action? BannerShown;

    /// <summary>Another name for <see cref="BannerShown"/>.</summary>
    public event Action? BannerShowedEvent
    {
        add => BannerShown += value;
        remove => BannerShown -= value;
    }

    /// <summary>The live mechanism, registered when it wakes.</summary>
    public static BannerMechanism? instance => current.Value;

    public static BannerMechanism? Instance => current.Value;

    /// <summary>The mechanism considers a banner of either source on screen.</summary>
    public static bool BannerOnScreen => current.Value != null && current.Value.bannerOnScreen;

    /// <summary>The mediation provider; a new one replaces the old, and its banner is hidden again during a cross-promotion turn.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (adsProvider is not null)
            {
                adsProvider.BannerShowEvent -= CatchBanner;
            }

            adsProvider = value;
            if (value is not null)
            {
                value.BannerShowEvent += CatchBanner;
            }
        }
    }

    /// <summary>The game wants a banner; only a hide on request drops the wish.</summary>
    public bool wantsBanner => bannerShouldBeShowed;

    internal int Count => count;

    internal int Interval => interval;

    internal float RefreshTime => refreshTimer;

    internal bool CrossPromoTurn => ombrikOnScreen;

    internal bool ShowQueued => bannerQueued;

    internal IAd? HeldCrossPromoBanner => currentlyDisplayedCrossPromoBanner;

    public virtual void ShowBanner()
    {
        if (!Pellum.InitializationComplete || bannerOnScreen || interstitialOnScreen)
        {
            return;
        }

        HideBanner(true);
        bannerShouldBeShowed = true;
        ReadRefreshTime();
        timer = Time.RealtimeSinceStartup;
        ReadInterval();

        if (interval > 0 && count % interval == 0)
        {
            ombrikOnScreen = true;
            currentlyDisplayedCrossPromoBanner ??= CrossPromoMechanism.TakeCrossPromoAd(AdUnit.Banner);
            if (currentlyDisplayedCrossPromoBanner is { } banner)
            {
                banner.Shown += OnCrossPromoBannerShown;
                banner.Show();
            }

            adsProvider?.HideBanner();

            // Also without a cross-promotion banner: that period then shows none.
            bannerOnScreen = true;
            count++;
            return;
        }

        if (adsProvider is not null)
        {
            adsProvider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (!bannerQueued)
        {
            bannerQueued = true;
            StartCoroutine(ShowWhenProviderExists());
        }
    }

    /// <summary>Hides the banner; a hide on request also drops the wish for one.</summary>
    public virtual void HideBanner(bool userAction)
    {
        if (ombrikOnScreen)
        {
            ombrikBannerTime += Time.RealtimeSinceStartup - timer;
        }

        if (userAction)
        {
            bannerShouldBeShowed = false;
        }

        bannerOnScreen = false;
        ombrikOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } banner)
        {
            banner.Shown -= OnCrossPromoBannerShown;

            // Kept for later turns until it has been up longer than one refresh period.
            if (ombrikBannerTime > refreshTimer)
            {
                currentlyDisplayedCrossPromoBanner = null;
                ombrikBannerTime = 0;
                banner.Destroy();
            }
            else
            {
                banner.Hide();
            }
        }
        else if (ombrikBannerTime > refreshTimer)
        {
            ombrikBannerTime = 0;
        }

        adsProvider?.HideBanner();
    }

    /// <summary>Hides and shows again, which moves the turn on; not with an interval of 0.</summary>
    public void ReloadBanners()
    {
        if (interval != 0)
        {
            HideBanner(false);
            ShowBanner();
        }
    }

    /// <summary>A full-screen ad is about to show: a visible banner steps aside, keeping the wish.</summary>
    public virtual void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        if (bannerOnScreen)
        {
            HideBanner(false);
        }
    }

    /// <summary>A full-screen ad has ended: the banner comes back when it is still wished.</summary>
    public void AfterFullscreenAd()
    {
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen)
        {
            ShowBanner();
        }
    }

    /// <summary>A provider banner that comes up during a cross-promotion turn goes down again.</summary>
    public void CatchBanner()
    {
        if (ombrikOnScreen && adsProvider is not null)
        {
            adsProvider.HideBanner();
        }
    }

    public void SetAdEvents()
    {
        if (adEventsSet)
        {
            return;
        }

        adEventsSet = true;
        Pellum.InterstitialCloseEvent += AfterFullscreenAd;
        Pellum.InterstitialFailEvent += AfterFullscreenAd;
        Pellum.VideoCancelEvent += AfterFullscreenAd;
        Pellum.VideoFailEvent += AfterFullscreenAd;
        Pellum.VideoSuccessEvent += AfterFullscreenAd;
    }

    protected override void Awake()
    {
        mainThread = GameEngine.RequireCurrent().MainThread;
        current.Value = this;
        SetAdEvents();
    }

    protected override void Update()
    {
        if (timerRunning && Time.RealtimeSinceStartup - timer > refreshTimer)
        {
            ReloadBanners();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current.Value, this))
        {
            current.Value = null;
        }

        if (adEventsSet)
        {
            adEventsSet = false;
            Pellum.InterstitialCloseEvent -= AfterFullscreenAd;
            Pellum.InterstitialFailEvent -= AfterFullscreenAd;
            Pellum.VideoCancelEvent -= AfterFullscreenAd;
            Pellum.VideoFailEvent -= AfterFullscreenAd;
            Pellum.VideoSuccessEvent -= AfterFullscreenAd;
        }
    }

    private void ReadRefreshTime()
    {
        var text = Pellum.GetParameter("BannerRefreshTime");
        if (text.Length == 0)
        {
            refreshTimer = DefaultRefreshTime;
        }
        else
        {
            try
            {
                refreshTimer = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            catch (FormatException e)
            {
                Debug.LogWarning("ombrik banner time refresh parse error: " + e.Message);
            }
        }

        timerRunning = true;
        if (refreshTimer == 0)
        {
            refreshTimer = DefaultRefreshTime;
        }
    }

    private void ReadInterval()
    {
        var text = Pellum.GetParameter("OmbrikBannerInterval");
        if (text.Length == 0)
        {
            interval = 0;
            return;
        }

        try
        {
            interval = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Debug.LogWarning("ombrik banner interval parse error: " + e.Message);
            interval = 0;
        }
    }

    internal void OnCrossPromoBannerShown()
    {
        if (!CrossPromoMechanism.Elsewhere(mainThread, OnCrossPromoBannerShown))
        {
            BannerShown?.Invoke();
        }
    }

    private IEnumerator ShowWhenProviderExists()
    {
        while (adsProvider is null)
        {
            yield return new WaitForSecondsRealtime(1);
        }

        adsProvider.ShowBanner();
        bannerQueued = false;
    }
}
