using Coaster.Content;
using Coaster.Tests.Sdk;
using Engine;
using Maltrove.CrossPromo;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;
using Tolm.Ads;

namespace Coaster.Tests.Content.Game;

public sealed partial class GameLoopTests
{
    /// <summary>
    /// With every rewarded ad a cross-promotion turn, collect x2 shows the loopback server's rewarded ad through the
    /// web-view plug-in instead of the mediation video; watched to the end and closed, it pays twice, once.
    /// </summary>
    [Fact]
    public void CollectX2_OnACrossPromotionTurn_ShowsTheServersRewardedAd_AndItsEarnedRewardPaysDouble()
    {
        using var game = new GameRun(data.Path);
        CrossPromoTurns.ServeRemote(data.Path, "{\"OmbrikRewardedInterval\":\"1\"}");
        game.WaitForMenu();
        var earned = game.Ride(g => g.TapWorld());
        var x2 = EngineObject.FindObjectsOfType<VideoReadyGate>().Single(g => g.GameObject.Name == "Collect X2 Button");
        Assert.True(game.SettleUntil(() => x2.isReady && CrossPromoRewardedReady(), 1200), "no rewarded ad became ready");
        game.Click("Collect X2 Button");
        var plugin = WebViewAdPluginStandIn.Of(AndroidBridge.Current);
        game.StepFrames(10);

        Assert.Equal(WebViewAdPluginStandIn.RewardedClass, plugin.Current?.ClassName);
        Assert.False(IronSource.StandIn.VideoShowing);
        Assert.True(AdManager.isWatchingAd);
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("[CP] Show rewarded with id ", StringComparison.Ordinal));
        plugin.Complete();
        plugin.Close();
        game.SettleUntil(() => !AdManager.isWatchingAd, 60);

        game.StepFrames(10);
        game.CollectAfterVideo(true, earned, 2);

        // The shown ad's impression reaches the server.
        var web = WebServicesHost.Of(game.Engine)!;
        bool Impressed() => web.Requests.Any(r => r.Path.StartsWith(CrossPromoServer.ImpressionPrefix, StringComparison.Ordinal));
        Assert.True(game.SettleUntil(Impressed, 120));
    }

    private static bool CrossPromoRewardedReady() => CrossPromoTurns.Ready(AdUnit.Rewarded);
}
