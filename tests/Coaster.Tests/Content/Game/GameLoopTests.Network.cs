using Engine;
using Maltrove.CrossPromo;
using Platform.Android;
using Platform.Vendors;
using Platform.WebServices;
using Tolm.Core;

namespace Coaster.Tests.Content.Game;

public sealed partial class GameLoopTests
{
    /// <summary>
    /// While no video is ready, the menu's video gate asks once a second; each ask reports the missing video after a
    /// network probe, so the probes and the "ad_fail" events come once a second, not once a frame.
    /// </summary>
    [Fact]
    public void AReturningPlayersIdleMenu_SendsAtMostOneProbeASecond_WhileNoVideoIsReady()
    {
        using var game = new GameRun(data.Path, consented: true);
        IronSource.StandIn.RewardedAvailable = false;
        var analytics = Path.Combine(data.Path, "analytics.log");
        AndroidBridge.Current.Profile.AnalyticsLogPath = analytics;
        game.WaitForMenu();
        game.StepFrames(60 * 10);
        var web = WebServicesHost.Of(game.Engine)!;
        var probes = web.RequestsTo(NetworkProbeRoute.Path).Count;
        var fails = AdFails(analytics);

        game.StepFrames(60 * 30);

        Assert.InRange(web.RequestsTo(NetworkProbeRoute.Path).Count - probes, 25, 31);
        Assert.All(AdFails(analytics), p => Assert.InRange(p.Value - fails.GetValueOrDefault(p.Key), 25, 31));
        Assert.NotEmpty(AdFails(analytics));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Every loopback route accepts and never answers for 80 s: the game rides and pays with no more than a handful
    /// of requests open (each times out on the game's clock and is not sent again while it is open), and once the
    /// servers answer again the cross-promotion's queue gets through.
    /// </summary>
    [Fact]
    public void WithEveryLoopbackRouteStalledFor80Seconds_TheGamePlaysOn_WithAHandfulOfRequestsOpen_ThenRecovers()
    {
        using var game = new GameRun(data.Path, consented: true);

        // The servers stall on purpose while the game's time runs on.
        game.WaitForWebExchanges = false;
        IronSource.StandIn.RewardedAvailable = false;
        var web = WebServicesHost.Of(game.Engine)!;
        var routes = web.Routes;
        foreach (var route in routes)
        {
            route.Default = WebServiceBehaviour.Delay(3600);
        }

        var exchanges = WebExchanges.Of(game.Engine);
        game.WaitForMenu();
        var earned = game.Ride(g => g.TapWorld());
        game.Click("Collect Button");
        while (Time.RealtimeSinceStartupAsDouble < 80)
        {
            game.Step();
        }

        Assert.Equal(Math.Ceiling(earned), Currency.playerMoney!.amount);
        Assert.InRange(exchanges.Peak, 1, 5);
        Assert.NotEmpty(web.RequestsTo(NetworkProbeRoute.Path));

        foreach (var route in routes)
        {
            route.Default = WebServiceBehaviour.Normal;
        }

        game.SettleUntil(CrossPromoAdReady, 60 * 120);

        Assert.True(CrossPromoAdReady(), "the cross-promotion queue never got through: " + string.Join(" / ", game.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[ombrik]", StringComparison.Ordinal))));
        Assert.Empty(game.Errors);
    }

    private static bool CrossPromoAdReady() =>
        Core.GetService<CrossPromoService>() is { IsInitialized: true } service && Enum.GetValues<AdUnit>().Any(service.IsAdAvailable);

    /// <summary>The "ad_fail" events in the analytics log, by placement.</summary>
    private static Dictionary<string, int> AdFails(string log) =>
        (File.Exists(log) ? File.ReadAllLines(log) : [])
            .Where(l => l.StartsWith("ad_fail ", StringComparison.Ordinal))
            .GroupBy(l => l[(l.IndexOf("ad_location=", StringComparison.Ordinal) + "ad_location=".Length)..])
            .ToDictionary(g => g.Key, g => g.Count());
}
