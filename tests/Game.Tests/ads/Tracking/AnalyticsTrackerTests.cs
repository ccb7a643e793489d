/*
 * Checks which ad and device events AnalyticsTracker passes on to the recorded analytics, partly
 * through the static Pellum calls and partly on a tracker component added by hand. Each test
 * starts with its own FacadeHost, whose bridge supplies the device and network state. The
 * failed-ad tests then start a web service, map the probe route and point the static ProbeUrl at
 * it before the first report. Reports only produce events as the engine is stepped or settled, so
 * assertions follow that.
 */
using Engine;
using Game.Tests.Ads.Facade;
using Platform.Android;
using Platform.WebServices;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Tracking;

public sealed class AnalyticsTrackerTests
{
    [Theory]
    [InlineData("up", "ad_fail ad_type=rewarded,ad_location=double")]
    [InlineData("server error", "")]
    [InlineData("dropped", "")]
    [InlineData("offline", "")]
    public void AFailedAd_IsCountedOnlyWhenTheNetworkProbeAnswers(string probe, string sent)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var services = WebServicesHost.StartFor(f.Engine.Engine, f.Bridge.Profile);
        var route = NetworkProbeRoute.Map(services);
        // ProbeUrl is static and outlives a test, so it must be pointed at this test's own service
        // before a report is made.
        AnalyticsTracker.ProbeUrl = services.Url(NetworkProbeRoute.Path);
        switch (probe)
        {
            case "server error":
                route.Script(WebServiceBehaviour.Answer(503));
                break;
            case "dropped":
                route.Script(WebServiceBehaviour.Dropped);
                break;
            case "offline":
                f.Bridge.Profile.Offline = true;
                break;
        }

        Pellum.TrackNoRewardedVideo("double");
        // Nothing may go out during the call itself, since the report has to wait for the probe's
        // answer.
        Assert.Empty(f.Analytics.Events);
        // Either outcome ends the wait: an event was recorded, or the missing connection was
        // logged.
        f.Engine.SettleUntil(() => f.Analytics.Events.Count > 0 || f.Engine.Log.Entries.Any(e => e.Message == "No internet connection"), 200);
        // Settling once more gives a late duplicate the chance to appear; the joined text below
        // would then differ.
        f.Engine.Settle();

        Assert.Equal(sent, string.Join("|", f.Analytics.Events));
        Assert.Equal(sent.Length == 0, f.Engine.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message == "No internet connection"));
    }

    /// <summary>
    /// A game that asks for a video every frame while none is ready: each placement's report waits for its last one,
    /// "ad_fail" goes out once a second per placement, and the reports share one probe a second.
    /// </summary>
    [Fact]
    public void ReportsAskedEveryFrame_ShareOneProbeASecond_AndSendOneAdFailASecondPerPlacement()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var services = WebServicesHost.StartFor(f.Engine.Engine, f.Bridge.Profile);
        NetworkProbeRoute.Map(services);
        AnalyticsTracker.ProbeUrl = services.Url(NetworkProbeRoute.Path);
        Pellum.StartPellum();

        // Ten seconds at 60 frames a second: 600 reports for each of two placements.
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            Pellum.TrackNoRewardedVideo("double");
            Pellum.TrackNoRewardedVideo("shop");
            f.Engine.Step(1.0 / 60);
        }

        // One probe a second gives 10, or 11 with one at each end of the run. If each placement
        // probed for itself, the count would be about 20.
        Assert.InRange(services.RequestsTo(NetworkProbeRoute.Path).Count, 10, 11);
        Assert.InRange(f.Analytics.Events.Count(e => e.EndsWith("ad_location=double", StringComparison.Ordinal)), 10, 11);
        Assert.InRange(f.Analytics.Events.Count(e => e.EndsWith("ad_location=shop", StringComparison.Ordinal)), 10, 11);
    }

    /// <summary>Against a probe address that accepts and never answers, the reports asked every frame start no second probe.</summary>
    [Fact]
    public void WhileTheProbeGoesUnanswered_NoFurtherReportStartsAProbe()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // The probe stays open for the whole test, so the engine must step on without waiting for
        // its answer.
        f.Engine.WaitForWebExchanges = false;
        var services = WebServicesHost.StartFor(f.Engine.Engine, f.Bridge.Profile);
        // The delay of 3600 is far longer than the 30 seconds stepped below, so no answer arrives
        // within the test.
        NetworkProbeRoute.Map(services).Default = WebServiceBehaviour.Delay(3600);
        AnalyticsTracker.ProbeUrl = services.Url(NetworkProbeRoute.Path);
        Pellum.StartPellum();

        for (var frame = 0; frame < 60 * 30; frame++)
        {
            Pellum.TrackNoRewardedVideo("double");
            f.Engine.Step(1.0 / 60);
        }

        // 1800 reports were made while the first exchange was open, so a peak of 1 shows that none
        // of them opened another beside it.
        Assert.Equal(1, WebExchanges.Of(f.Engine.Engine).Peak);
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void BannersSendNothing()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var tracker = new GameObject("AnalyticsTracker").AddComponent<AnalyticsTracker>();

        tracker.TrackDisplay(AdType.banner, "bottom");
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, "bottom");
        // The interstitial is the control: its event shows that this tracker does send, so the
        // banners' silence is not just a tracker that sends nothing.
        tracker.TrackFill(AdType.interstitial);
        f.Engine.StepFrames(2);

        Assert.Equal(["ad_fill ad_type=interstitial"], f.Analytics.Events);
    }

    /// <summary>
    /// The diagonal is taken from width/xdpi and height/ydpi. 420x560 at 100 dpi is 4.2 by 5.6
    /// inches, exactly 7, and counts as a tablet; 419 pixels give about 6.99 and do not. A density
    /// of zero counts as a phone rather than as an endless diagonal.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 400f, 400f, false)]
    [InlineData(420, 560, 100f, 100f, true)]
    [InlineData(419, 560, 100f, 100f, false)]
    [InlineData(2560, 1600, 300f, 300f, true)]
    [InlineData(2560, 1600, 0f, 0f, false)]
    public void ATablet_HasAScreenDiagonalOfSevenInchesOrMore(int width, int height, float xdpi, float ydpi, bool tablet)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var device = f.Bridge.Device;
        (device.WidthPixels, device.HeightPixels, device.Xdpi, device.Ydpi) = (width, height, xdpi, ydpi);
        var tracker = new GameObject("AnalyticsTracker").AddComponent<AnalyticsTracker>();

        tracker.TrackNoTablet();
        // The second call must add nothing: a phone reports "no_tablet" once per tracker.
        tracker.TrackNoTablet();

        Assert.Equal(tablet, AnalyticsTracker._IsTablet());
        Assert.Equal(tablet ? [] : ["no_tablet"], f.Analytics.Events);
    }

    [Fact]
    public void DisplayMetricsThatCannotBeRead_CountAsAPhone_AndReleaseTheirHandles()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Bridge.DefineClass("android.view.WindowManager").Method("getDefaultDisplay", (_, _) => throw new AndroidJavaException("java.lang.IllegalStateException: no display"));
        // Counted after the class is defined, so a difference later can only come from the
        // _IsTablet call.
        var handles = f.Bridge.LiveHandles;

        Assert.False(AnalyticsTracker._IsTablet());
        // The call fails halfway, after it has begun to use Java objects, and must still give back
        // the handles it took.
        Assert.Equal(handles, f.Bridge.LiveHandles);
    }
}
