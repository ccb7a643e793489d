/*
 * Checks how the interstitial and rewarded mechanisms choose between the provider and
 * cross-promotion ads, and how an ad's end turns into a report. A test sets remote values and
 * availability on a MechanismHost, adds a mechanism, calls show, raises the ad's close or failure
 * by hand and then steps the engine. That last step is essential: closes and failures are reported
 * at the frame end, not inside the call that causes them. The nested Mechanism class gives both
 * kinds the same show, readiness and report members, so one theory can cover the two.
 */
using Maltrove.CrossPromo;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Mechanisms;

/// <summary>The interstitial and rewarded mechanisms mixing provider and cross-promotion ads by the remote interval.</summary>
public sealed class CrossPromoInterleavingTests
{
    /// <summary>
    /// Each letter is one show: P for provider, C for cross-promotion, F for failure. Interval 3
    /// gives cross-promotion shows 3 and 6, unlike the banner, which starts with one. Zero gives it
    /// no turns of its own but still allows it as a fallback when the provider is not ready, while
    /// -1 rules out the fallback too, so the show fails even with an ad available. When a
    /// cross-promotion turn finds no ad, a ready provider takes it. Unreadable text behaves as 0.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "3", true, true, "P P C P P C")]
    [InlineData("interstitial", "1", true, true, "C C C C C C")]
    [InlineData("interstitial", "0", true, true, "P P P P P P")]
    [InlineData("interstitial", "0", false, true, "C C C C C C")]
    [InlineData("interstitial", "-1", false, true, "F F F F F F")]
    [InlineData("interstitial", "3", true, false, "P P P P P P")]
    [InlineData("interstitial", "3", false, false, "F F F F F F")]
    [InlineData("interstitial", "two", true, true, "P P P P P P")]
    [InlineData("rewarded", "2", true, true, "P C P C P C")]
    [InlineData("rewarded", "1", true, true, "C C C C C C")]
    [InlineData("rewarded", "0", false, true, "C C C C C C")]
    [InlineData("rewarded", "-1", false, true, "F F F F F F")]
    [InlineData("rewarded", "3", true, false, "P P P P P P")]
    public void Shows_FollowTheInterval_WithCrossPromotionAsFallback_AndNothingToShowFailsAtTheFrameEnd(
        string kind, string interval, bool providerReady, bool crossPromo, string expected)
    {
        using var h = new MechanismHost((Key(kind), interval));
        h.Provider.Ready = providerReady;
        h.Ads.Available = crossPromo;
        var m = Mechanism.Of(h, kind);

        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // Totals are taken before the call because the source of a show is recognised only by
            // which total grew.
            var providerShows = h.Provider.Calls.Count;
            var adShows = h.Ads.HandedOut.Sum(a => a.Shows);
            m.Show("results");
            Assert.Equal(0, m.Failures); // never inside the call
            if (h.Provider.Calls.Count > providerShows)
            {
                seen.Add("P");
            }
            else if (h.Ads.HandedOut.Sum(a => a.Shows) > adShows)
            {
                seen.Add("C");
                // Earlier ads were destroyed at their frame end, so exactly one shown ad is alive
                // here; Single throws if an old one lingers. Closing it leaves the next round a
                // clean start.
                h.Ads.HandedOut.Single(a => a.Shows > 0 && !a.Destroyed).RaiseHidden();
            }

            h.Engine.Step();
            if (m.Failures > 0)
            {
                seen.Add("F");
                m.Failures = 0;
            }
        }

        Assert.Equal(expected, string.Join(" ", seen));
    }

    /// <summary>
    /// Starting from 3, empty text changes nothing, while text that fails to parse resets the
    /// interval to 0. Surrounding spaces and a sign are accepted. 99999999999 exceeds the int range
    /// and also ends as 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("", 3)]
    [InlineData(" 2 ", 2)]
    [InlineData("+4", 4)]
    [InlineData("-1", -1)]
    [InlineData("2.5", 0)]
    [InlineData("lots", 0)]
    [InlineData("99999999999", 0)]
    public void TheInterval_IsReadOnEveryLoad_EmptyKeepsIt_AndTextThatIsNoWholeNumberIsZero(string text, int interval)
    {
        using var h = new MechanismHost(("OmbrikInterstitialInterval", "3"), ("OmbrikRewardedInterval", "3"));
        var interstitials = h.Add<InterstitialMechanism>();
        var videos = h.Add<FakeRewardedMechanism>();
        Assert.Equal(3, interstitials.Interval); // read at once, the configuration being in

        h.Remote.Load(("OmbrikInterstitialInterval", text), ("OmbrikRewardedInterval", text));

        Assert.Equal(interval, interstitials.Interval);
        Assert.Equal(interval, videos.Interval);
    }

    /// <summary>
    /// Both conditions are needed: an interval above zero and a gate value of exactly "TRUE", since
    /// lower-case "true" loads nothing.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "2", "TRUE", 1)]
    [InlineData("interstitial", "2", null, 0)]
    [InlineData("interstitial", "2", "true", 0)]
    [InlineData("interstitial", "0", "TRUE", 0)]
    [InlineData("rewarded", "2", "TRUE", 1)]
    [InlineData("rewarded", "-3", "TRUE", 0)]
    public void APositiveInterval_WithTheGateOpen_LoadsAnAdAhead(string kind, string interval, string? possibleFirst, int loaded)
    {
        using var h = new MechanismHost();
        var m = Mechanism.Of(h, kind);
        var gateKey = kind == "interstitial" ? "CpInterstitialPossibleFirst" : "CpRewardedPossibleFirst";

        // The gate key is left out entirely for null, which differs from loading it with an empty
        // value.
        h.Remote.Load([(Key(kind), interval), .. possibleFirst is null ? Array.Empty<(string, string)>() : [(gateKey, possibleFirst)]]);
        h.Remote.Load((Key(kind), interval));

        // Two loads have run by now, so a count of 1 also shows that a held ad is not loaded a
        // second time.
        Assert.Equal(loaded, h.Ads.HandedOut.Count);
        Assert.Equal(loaded == 1, m.Held is not null);
    }

    [Fact]
    public void TheInterstitialGate_OpensOnACrossPromotionTurn_NotOnAFallbackOrAProviderShow()
    {
        using var h = new MechanismHost(("OmbrikInterstitialInterval", "0"));
        var m = h.Add<InterstitialMechanism>();
        m.ShowInterstitial("results");
        Assert.Equal(1, h.Provider.Count("ShowAdWithLocation results"));
        h.Provider.Ready = false;
        // With the provider not ready, readiness depends on cross-promotion alone, and the gate is
        // still shut although an ad is available.
        Assert.False(m.IsInterstitialReady("results"));

        m.ShowInterstitial("results");
        Assert.Equal(1, h.Ads.Last.Shows); // the fallback still shows one
        h.Ads.Last.RaiseHidden();
        h.Engine.Step();
        Assert.False(m.IsInterstitialReady("results"));

        // Interval 1 makes the next show a cross-promotion turn and not a fallback, and that is
        // what opens the gate.
        h.Remote.Load(("OmbrikInterstitialInterval", "1"));
        m.ShowInterstitial("results");
        h.Ads.Last.RaiseHidden();
        h.Engine.Step();

        Assert.True(m.FirstNonCPFired);
        Assert.True(m.IsInterstitialReady("results"));
    }

    /// <summary>
    /// The rewarded gate works the other way round from the interstitial one: a provider show opens
    /// it, and a cross-promotion show leaves it shut.
    /// </summary>
    [Fact]
    public void TheRewardedGate_OpensOnAProviderShow_AndOnlyAskingWithCrossPromotionLoadsAnAd()
    {
        using var h = new MechanismHost(("OmbrikRewardedInterval", "0"));
        var m = h.Add<FakeRewardedMechanism>();
        h.Provider.Ready = false;
        Assert.False(m.IsRewardedReady("double", true));
        m.ShowRewarded("double");
        Assert.Equal(1, h.Ads.Last.Shows); // a fallback even with the gate shut
        h.Ads.Last.RaiseHidden(grant: true);
        h.Engine.Step();
        Assert.False(m.FirstNonCPFired);

        h.Provider.Ready = true;
        m.ShowRewarded("double");
        h.Provider.Ready = false;
        // Drops any ad still held, so the readiness checks below start from nothing and a new ad
        // must be requested.
        m.DeinitializeCrossPromo();
        var asks = h.Ads.Asks;

        Assert.False(m.IsRewardedReady("double", false));
        Assert.Equal(asks, h.Ads.Asks);
        Assert.True(m.IsRewardedReady("double", true));
        // Passing false does not request an ad, but it does count the one the previous call
        // loaded.
        Assert.True(m.IsRewardedReady("double", false));
    }

    /// <summary>
    /// A negative interval blocks showing, not readiness: IsReady answers true for the held ad, yet
    /// the following show fails without using it or requesting another.
    /// </summary>
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void ANegativeInterval_NeverShowsAnAdHeldFromBefore_ThoughReadinessStillCountsIt(string kind)
    {
        using var h = new MechanismHost((Key(kind), "1"), (kind == "interstitial" ? "CpInterstitialPossibleFirst" : "CpRewardedPossibleFirst", "TRUE"));
        var m = Mechanism.Of(h, kind);
        h.Provider.Ready = false;
        var held = Assert.IsType<FakeAd>(m.Held);

        h.Remote.Load((Key(kind), "-1"));
        Assert.True(m.IsReady("results"));
        m.Show("results");
        h.Engine.Step();

        Assert.Equal(0, held.Shows);
        Assert.Equal(1, m.Failures);
        Assert.Single(h.Ads.HandedOut);
    }

    /// <summary>
    /// Interstitials end with nothing held, while the rewarded mechanism loads a successor at once,
    /// so two ads have been handed out after a single show.
    /// </summary>
    [Theory]
    [InlineData("interstitial", false, "Close", false)]
    [InlineData("interstitial", true, "Fail", false)]
    [InlineData("rewarded", false, "Cancel", true)]
    [InlineData("rewarded", true, "Fail", true)]
    public void ACrossPromotionCloseOrFailure_IsReportedAtTheFrameEnd_TheAdDestroyed_AndTheRewardedOneReplaced(
        string kind, bool fails, string report, bool replaced)
    {
        using var h = new MechanismHost((Key(kind), "1"));
        var m = Mechanism.Of(h, kind);
        m.Show("results");
        var ad = h.Ads.Last;

        if (fails)
        {
            ad.RaiseShowFailed();
        }
        else
        {
            ad.RaiseHidden();
        }

        // Raising the event only records the end. The ad stays alive until the step, which
        // reports, destroys it and removes the handlers.
        Assert.Empty(m.Reports);
        Assert.False(ad.Destroyed);
        h.Engine.Step();

        Assert.Equal([report], m.Reports);
        Assert.True(ad.Destroyed);
        Assert.Equal(0, ad.Subscribers);
        Assert.Equal(replaced ? 2 : 1, h.Ads.HandedOut.Count);
        Assert.Equal(replaced, m.Held is not null);
    }

    /// <summary>
    /// The grant flag passed with the close decides between Success and Cancel; having been
    /// displayed earns nothing by itself.
    /// </summary>
    [Theory]
    [InlineData(true, "Display Success")]
    [InlineData(false, "Display Cancel")]
    public void ACrossPromotionRewardedAd_PaysByItsGrantFlagAlone_OnceThoughItReportsItsCloseTwice(bool grant, string expected)
    {
        using var h = new MechanismHost(("OmbrikRewardedInterval", "1"));
        var m = Mechanism.Of(h, "rewarded");
        m.Show("double");
        var ad = h.Ads.Last;
        ad.RaiseShown();

        ad.RaiseHidden(grant);
        ad.RaiseHidden(grant);
        m.Show("double"); // in the same frame: a new ad, never the closed one again
        h.Engine.Step();
        // A second frame gives the duplicate close a chance to surface as an extra report.
        h.Engine.Step();

        Assert.Equal(expected, string.Join(" ", m.Reports));
        Assert.Equal(1, ad.Shows);
        Assert.Equal(1, h.Ads.HandedOut[1].Shows);
    }

    /// <summary>
    /// RewardedMechanism keeps only ads of type Rewarded, so the default fakes leave it not ready
    /// even with the gate open.
    /// </summary>
    [Theory]
    [InlineData(true, "Success")]
    [InlineData(false, "Cancel")]
    public void TheWebViewRewardedAd_PaysByTheGrantOfItsClose_AndAnyOtherAdIsNotKept(bool grant, string expected)
    {
        using var h = new MechanismHost(("CpRewardedPossibleFirst", "TRUE"));
        var m = h.Add<RewardedMechanism>();
        var reports = new List<string>();
        m.VideoSuccessEvent += () => reports.Add("Success");
        m.VideoCanceledEvent += () => reports.Add("Cancel");
        h.Provider.Ready = false;
        Assert.False(m.IsRewardedReady("double", true)); // the fakes are no rewarded ads

        // From here the source makes real Rewarded objects, which the mechanism accepts and holds.
        // Closing one without showing it is enough to test the grant.
        h.Ads.Make = _ => new Rewarded("ad-1", "host.html", "content.mp4", default);
        Assert.True(m.IsRewardedReady("double", true));
        ((Rewarded)m.HeldAd!).HideWithResult(grant);
        h.Engine.Step();

        Assert.Equal([expected], reports);
    }

    [Fact]
    public void AnAdOfAnotherKind_IsNotKeptAsARewardedAd()
    {
        using var h = new MechanismHost(("OmbrikRewardedInterval", "1"));
        // The source does have an ad to give, but of the wrong kind, so the show ends as Fail,
        // just as if there were none.
        h.Ads.RewardedOfOtherKind = true;
        var m = Mechanism.Of(h, "rewarded");
        h.Provider.Ready = false;

        m.Show("double");
        h.Engine.Step();

        Assert.Null(m.Held);
        Assert.Equal(["Fail"], m.Reports);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void ACloseReportedOnAnotherThread_IsHandledOnTheMainThread(string kind)
    {
        using var h = new MechanismHost((Key(kind), "1"));
        var m = Mechanism.Of(h, kind);
        h.Engine.Step();
        m.Show("results");
        var ad = h.Ads.Last;

        var plugin = new Thread(() => ad.RaiseHidden(grant: true));
        plugin.Start();
        // Join guarantees that the close has been raised before the assertions, so an untouched ad
        // means the report is waiting and not that the thread is late.
        plugin.Join();
        Assert.Same(ad, m.Held); // untouched until the main thread takes the report
        Assert.Empty(m.Reports);
        h.Engine.Step();
        h.Engine.Step();

        Assert.Equal([kind == "interstitial" ? "Close" : "Success"], m.Reports);
        Assert.True(ad.Destroyed);
    }

    [Fact]
    public void WithoutTheCrossPromotionService_ThereIsNoCrossPromotionAd()
    {
        using var h = new MechanismHost(("OmbrikInterstitialInterval", "1"), ("OmbrikRewardedInterval", "1"));
        // Both registrations are cleared after the host is built and before the mechanisms are
        // added, leaving neither a source nor a service to supply ads.
        PellumServices.Use<ICrossPromoAdSource>(null);
        PellumServices.Use<CrossPromoService>(null);
        var interstitials = Mechanism.Of(h, "interstitial");
        var videos = Mechanism.Of(h, "rewarded");
        h.Provider.Ready = false;

        interstitials.Show("results");
        videos.Show("double");
        h.Engine.Step();

        Assert.Equal(["Fail"], interstitials.Reports);
        Assert.Equal(["Fail"], videos.Reports);
    }

    private static string Key(string kind) => kind == "interstitial" ? "OmbrikInterstitialInterval" : "OmbrikRewardedInterval";

    /// <summary>Either mechanism behind one face, with its reports in order.</summary>
    private sealed class Mechanism
    {
        /// <summary>
        /// Harmless defaults that Of replaces with the real mechanism's methods before handing the
        /// object out.
        /// </summary>
        private Func<string, bool> isReady = _ => false;
        private Action<string> show = _ => { };

        public List<string> Reports { get; } = [];

        /// <summary>
        /// Kept apart from Reports so that a test can reset it after each show without losing the
        /// order of events.
        /// </summary>
        public int Failures { get; set; }

        public CrossPromoMechanism Inner { get; private set; } = null!;

        public IAd? Held => Inner.HeldAd;

        /// <summary>
        /// Adds the mechanism to the host and subscribes before returning, so no report from a
        /// later show is missed. Remote values loaded earlier already apply when it is added, and
        /// it may hold an ad by the time this returns.
        /// </summary>
        public static Mechanism Of(MechanismHost h, string kind)
        {
            var m = new Mechanism();
            if (kind == "interstitial")
            {
                var interstitials = h.Add<InterstitialMechanism>();
                interstitials.InterstitialCloseEvent += () => m.Reports.Add("Close");
                interstitials.InterstitialFailEvent += () => m.Fail();
                interstitials.InterstitialDisplayEvent += _ => m.Reports.Add("Display");
                m.isReady = interstitials.IsInterstitialReady;
                m.show = interstitials.ShowInterstitial;
                m.Inner = interstitials;
            }
            else
            {
                var videos = h.Add<FakeRewardedMechanism>();
                videos.VideoSuccessEvent += () => m.Reports.Add("Success");
                videos.VideoCanceledEvent += () => m.Reports.Add("Cancel");
                videos.VideoFailEvent += _ => m.Fail();
                videos.VideoDisplayEvent += _ => m.Reports.Add("Display");
                // Always asks with cross-promotion included, so a rewarded readiness check made
                // through this class can itself load an ad.
                m.isReady = p => videos.IsRewardedReady(p, true);
                m.show = videos.ShowRewarded;
                m.Inner = videos;
            }

            return m;
        }

        public bool IsReady(string placement) => isReady(placement);

        public void Show(string placement) => show(placement);

        private void Fail()
        {
            Failures++;
            Reports.Add("Fail");
        }
    }
}
