/*
 * Drives the banner through the static Pellum calls and checks which banner appears, when it
 * rotates and when it steps aside. Each test builds a BannerHost, which starts the facade, puts in
 * a fake provider and fake cross-promotion ads, and loads any remote values before the first show.
 * Tests then move time with StepSeconds or Engine.Step, so rotations fall at known moments.
 * Provider calls and ad calls land in one shared list, which lets a test compare their order.
 */
using System.Globalization;
using Engine;
using Game.Tests.Ads.Facade;
using Maltrove.Consent;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Mechanisms;

public sealed class BannerMechanismTests
{
    /// <summary>
    /// Sixty-five seconds at a 20-second period give shows at 0, 20, 40 and 60; a 30-second period
    /// gives three. With interval 3 the cross-promotion turn comes first, then on every third show:
    /// C P P C. An empty, zero or unreadable interval leaves one provider show without rotation,
    /// while -1 rotates provider banners only. A refresh of 0 rotates like 20.
    /// </summary>
    [Theory]
    [InlineData("3", "20", "C P P C")]
    [InlineData("1", "20", "C C C C")]
    [InlineData("", "20", "P")]
    [InlineData("0", "", "P")]
    [InlineData("-1", "20", "P P P P")]
    [InlineData("-1", "0", "P P P P")]
    [InlineData("-1", "30", "P P P")]
    [InlineData("many", "20", "P")]
    public void Shows_TakeCrossPromotionTurnsByTheInterval_AndReloadAfterEachRefreshPeriod(string interval, string refresh, string expected)
    {
        using var h = new BannerHost(("OmbrikBannerInterval", interval), ("BannerRefreshTime", refresh));

        Pellum.ShowBanner();
        h.Facade.StepSeconds(65);

        // "ad1.Show" ends with Show and becomes C; the provider's "ShowBanner" does not, so it is
        // matched by name to become P.
        Assert.Equal(expected, string.Join(" ", h.Journal.Where(c => c.EndsWith("Show", StringComparison.Ordinal) || c == "ShowBanner").Select(c => c == "ShowBanner" ? "P" : "C")));
        Assert.Equal(interval == "many", h.Warnings.Any(w => w.StartsWith("ombrik banner interval parse error: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Empty text gives 20 even after 30 was loaded, whereas unreadable text keeps the 30 and logs
    /// a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "", 20, false)]
    [InlineData(null, "0", 20, false)]
    [InlineData(null, "12.5", 12.5, false)]
    [InlineData(null, "12,5", 20, true)]
    [InlineData("30", "soon", 30, true)]
    [InlineData("30", "", 20, false)]
    public void TheRefreshPeriod_ParsesInTheInvariantCulture_AndTextThatIsNoNumberKeepsThePrevious(string? previous, string text, float period, bool warns)
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the decimal comma, so a culture-bound parse would accept "12,5" and misread
        // "12.5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var h = new BannerHost();
            if (previous is not null)
            {
                // Showing and hiding under the earlier value gives the second load a previous
                // period to keep or replace.
                h.Facade.Remote.Load(("BannerRefreshTime", previous));
                Pellum.ShowBanner();
                Pellum.HideBanner();
            }

            h.Facade.Remote.Load(("BannerRefreshTime", text));
            Pellum.ShowBanner();

            Assert.Equal(period, h.Banner.RefreshTime);
            Assert.Equal(warns, h.Warnings.Any(w => w.StartsWith("ombrik banner time refresh parse error: ", StringComparison.Ordinal)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ACrossPromotionBanner_IsReusedOnLaterTurns_UntilItHasBeenUpLongerThanOnePeriod()
    {
        using var h = new BannerHost(("OmbrikBannerInterval", "1"), ("BannerRefreshTime", "20"));
        Pellum.ShowBanner();
        h.Facade.StepSeconds(5);

        // The banner returns after 5 seconds, within its 20-second period, so ad1 is shown again
        // and no new ad is taken.
        h.Banner.FullscreenAdShowed();
        h.Banner.AfterFullscreenAd();
        Assert.Equal(["ad1.Show", "ad1.Show"], h.Journal.Where(c => c.StartsWith("ad", StringComparison.Ordinal)));
        Assert.False(h.Ads.Last.Destroyed);
        // This brings the stepped time since ad1 first appeared to 25.5 seconds, more than one
        // period, so ad1 is destroyed before ad2 is shown.
        h.Facade.StepSeconds(20.5);

        Assert.Equal(["ad1.Show", "ad1.Show", "ad1.Destroy", "ad2.Show"], h.Journal.Where(c => c.StartsWith("ad", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("interstitial close", false, true)]
    [InlineData("interstitial fail", false, true)]
    [InlineData("video cancel", false, true)]
    [InlineData("video fail", false, true)]
    [InlineData("video success", false, true)]
    [InlineData("video success", true, false)]
    public void AFullscreenAd_PutsTheBannerAside_AndItsEndBringsItBackWhenStillWished(string end, bool hiddenOnRequest, bool comesBack)
    {
        using var h = new BannerHost();
        Pellum.ShowBanner();
        Assert.True(BannerMechanism.BannerOnScreen);

        h.Banner.FullscreenAdShowed();
        Assert.False(BannerMechanism.BannerOnScreen);
        // The request does not reach the provider during the ad, which is why the final count is 2
        // and not 3.
        Pellum.ShowBanner();
        Assert.False(BannerMechanism.BannerOnScreen); // not while the ad is up
        if (hiddenOnRequest)
        {
            Pellum.HideBanner();
        }

        h.End(end);

        Assert.Equal(comesBack, BannerMechanism.BannerOnScreen);
        Assert.Equal(comesBack ? 2 : 1, h.Provider.Count("ShowBanner"));
    }

    [Fact]
    public void AShowBeforeTheProvider_IsQueuedOnce_AndShownWithinASecondOfItsArrival()
    {
        using var h = new BannerHost();
        h.Banner.AdsProvider = null;
        Pellum.ShowBanner();
        Pellum.ShowBanner();
        h.Facade.StepSeconds(3);
        Assert.True(h.Banner.ShowQueued);

        h.Banner.AdsProvider = h.Provider;
        h.Facade.StepSeconds(1);
        h.Facade.StepSeconds(5);

        // The extra five seconds would expose a repeated show. The queued show reaches the
        // provider without setting BannerOnScreen or advancing Count.
        Assert.Equal(1, h.Provider.Count("ShowBanner"));
        Assert.False(h.Banner.ShowQueued);
        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.Equal(0, h.Banner.Count);
    }

    [Fact]
    public void DuringACrossPromotionTurn_TheProvidersBannerGoesDownAgain_AndTheShownBannerReachesTheFacade()
    {
        using var h = new BannerHost(("OmbrikBannerInterval", "2"));
        var displays = 0;
        Pellum.BannerDisplayEvent += () => displays++;
        Pellum.ShowBanner();
        var hides = h.Provider.Count("HideBanner");

        // The provider reports a banner outside its own turn, so it is hidden once more; this
        // report and the ad's together raise a single display event.
        h.Provider.RaiseBannerShown();
        h.Ads.Last.RaiseShown();

        Assert.Equal(hides + 1, h.Provider.Count("HideBanner"));
        Assert.Equal(1, displays);
        h.Facade.StepSeconds(21);
        Assert.False(h.Banner.CrossPromoTurn);
        var hidesOnTheProviderTurn = h.Provider.Count("HideBanner");
        h.Provider.RaiseBannerShown();
        Assert.Equal(hidesOnTheProviderTurn, h.Provider.Count("HideBanner"));
    }

    [Fact]
    public void ACrossPromotionInterstitial_HidesTheBanner_AndItComesBackAfterTheClose()
    {
        using var h = new BannerHost(("OmbrikInterstitialInterval", "1"));
        Pellum.ShowBanner();
        var closes = 0;
        Pellum.InterstitialCloseEvent += () => closes++;

        Pellum.ShowInterstitial("results");
        var ad = h.Ads.Last;
        ad.RaiseShown();
        Assert.False(BannerMechanism.BannerOnScreen);
        ad.RaiseHidden();
        // The close waits for the next engine step, which raises the event, destroys the ad and
        // restores the banner.
        Assert.Equal(0, closes);
        h.Facade.Engine.Step();

        Assert.Equal(1, closes);
        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.True(ad.Destroyed);
    }

    /// <summary>The facade with its ads started, the banner on a fake provider and fake cross-promotion ads.</summary>
    private sealed class BannerHost : IDisposable
    {
        /// <summary>
        /// Initialization must complete before the banner instance is read, and the fakes and
        /// remote values must be in place before a test calls ShowBanner.
        /// </summary>
        public BannerHost(params (string Key, string Value)[] remote)
        {
            Facade.Started(ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted);
            Facade.StepSeconds(1);
            Assert.True(Pellum.InitializationComplete);
            Ads.Journal = Provider.Calls;
            PellumServices.Use<ICrossPromoAdSource>(Ads);
            if (remote.Length > 0)
            {
                Facade.Remote.Load(remote);
            }

            Banner = BannerMechanism.instance!;
            Banner.AdsProvider = Provider;
        }

        public FacadeHost Facade { get; } = new(FacadeHost.PropertyList());

        public FakeProvider Provider { get; } = new();

        public FakeCrossPromoAds Ads { get; } = new();

        public BannerMechanism Banner { get; }

        public List<string> Journal => Provider.Calls;

        public IEnumerable<string> Warnings => Facade.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

        /// <summary>
        /// Calls the facade's end handlers directly, so no fullscreen ad has to be shown first; an
        /// unknown name throws.
        /// </summary>
        public void End(string source)
        {
            var facade = Pellum.Instance!;
            Action end = source switch
            {
                "interstitial close" => facade.Interstitials!.OnInterstitialClose,
                "interstitial fail" => facade.Interstitials!.OnInterstitialFail,
                "video cancel" => facade.Rewarded!.OnVideoCanceledEvent,
                "video fail" => () => facade.Rewarded!.OnVideoFailEvent("double"),
                "video success" => facade.Rewarded!.OnVideoSuccessEvent,
                _ => throw new ArgumentOutOfRangeException(nameof(source), source, null),
            };
            end();
        }

        public void Dispose() => Facade.Dispose();
    }
}
