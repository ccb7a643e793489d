using Coaster.Content;
using Engine;
using Maltrove.CrossPromo;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Tavrin.HyperCasual;
using static Coaster.Tests.Sdk.SdkMediationSceneTests;

namespace Coaster.Tests.Sdk;

public sealed class SdkCrossPromoTurnTests
{
    /// <summary>
    /// With every interval at 1, the facade's keys in the "sdk" scene show the loopback server's interstitial, rewarded
    /// ad and banner through the web-view plug-in, and never the provider's.
    /// </summary>
    [Fact]
    public void TheFacadeKeys_OnCrossPromotionTurns_ShowTheServersInterstitialRewardedAdAndBanner()
    {
        using var host = new SceneHarness(SdkScene.Name);
        // Written before the popup is accepted, so the intervals are already available when the
        // consent lets the ads start.
        CrossPromoTurns.ServeRemote(host.Root, "{\"OmbrikInterstitialInterval\":\"1\",\"OmbrikRewardedInterval\":\"1\",\"OmbrikBannerInterval\":\"1\"}");
        Accepted(host);
        host.SettleUntil(() => CrossPromoTurns.Ready(AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.Banner), 600);

        var keys = EngineObject.FindObjectOfType<FacadeAdKeys>()!;
        var plugin = WebViewAdPluginStandIn.Of(AndroidBridge.Current);

        host.Press(FacadeAdKeys.InterstitialKey);
        host.Settle(5);
        Assert.Equal(WebViewAdPluginStandIn.InterstitialClass, plugin.Current?.ClassName);
        plugin.Close();
        host.Settle(5);
        Assert.Equal("interstitial closed", keys.LastAction);

        host.Press(FacadeAdKeys.RewardedKey);
        host.Settle(5);
        Assert.Equal(WebViewAdPluginStandIn.RewardedClass, plugin.Current?.ClassName);
        // Complete comes before Close: the ad has to be finished when it closes for the key
        // component to end on "rewarded earned".
        plugin.Complete();
        plugin.Close();
        host.Settle(5);
        Assert.Equal("rewarded earned", keys.LastAction);

        host.Press(FacadeAdKeys.BannerKey);
        host.Settle(5);
        Assert.True(plugin.Banner is { Visible: true });
        Assert.True(BannerMechanism.BannerOnScreen);

        // These checks cover the other side of the turn: the provider's own overlays and banner
        // must not have appeared.
        Assert.Null(GameObject.Find(IronSource.InterstitialOverlay));
        Assert.Null(GameObject.Find(IronSource.VideoOverlay));
        Assert.False(IronSource.StandIn.BannerVisible);
        Assert.Empty(host.Errors);
    }
}
