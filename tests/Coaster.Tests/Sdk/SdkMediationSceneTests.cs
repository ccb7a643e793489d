/*
 * Checks the mediation provider's ads in the sdk scene, online and offline. Both tests pass
 * through Accepted, which gives the consent, runs the scene until the facade has finished starting
 * and returns the key component that records the last action. The online test shows three ads and
 * compares the revenue uploads received by the web host, while the offline test expects the keys
 * to report that nothing is ready.
 */
using Coaster.Content;
using Engine;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Platform.WebServices;
using Tavrin.HyperCasual;

namespace Coaster.Tests.Sdk;

public sealed class SdkMediationSceneTests
{
    [Fact]
    public void TheKeys_ShowAnInterstitialARewardedVideoAndTheBanner_AndEachImpressionIsUploadedOnce()
    {
        using var host = new SceneHarness(SdkScene.Name);
        var keys = Accepted(host);

        host.Press(MediationKeys.InterstitialKey);
        Assert.Equal("interstitial shown", keys.LastAction);
        host.Settle(10);
        Assert.NotNull(GameObject.Find(IronSource.InterstitialOverlay));
        host.Settle(150);
        IronSource.PressClose();
        host.Settle(10);
        Assert.Null(GameObject.Find(IronSource.InterstitialOverlay));

        host.Press(MediationKeys.RewardedKey);
        Assert.Equal("rewarded shown", keys.LastAction);
        host.Settle(10);
        Assert.NotNull(GameObject.Find(IronSource.VideoOverlay));
        host.Settle(330);
        IronSource.PressClose();

        host.Press(MediationKeys.BannerKey);
        host.Settle(60);
        Assert.True(IronSource.StandIn.BannerVisible);

        var services = WebServicesHost.Of(host.Engine)!;
        // Uploads reach the web host some time after the ads are shown, so the test waits for
        // three of them. Should the wait run out, the comparison that follows fails, as it also
        // does on an extra upload or a different order.
        host.SettleUntil(() => AdRevenueRoute.Uploads(services).Count >= 3, 200);

        Assert.Equal(["interstitial", "rewarded_video", "banner"], AdRevenueRoute.Uploads(services).Select(u => System.Text.Json.Nodes.JsonNode.Parse(u.Text)!["adUnit"]!.ToString()));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Offline_TheProviderNeverStarts_EveryReadinessIsFalse_AndTheSceneRunsOn()
    {
        using var host = new SceneHarness(SdkScene.Name);
        // Set before the consent is accepted, so the provider is already offline when the facade
        // tries to start it.
        AndroidBridge.Current.Profile.Offline = true;
        var keys = Accepted(host);

        host.Press(MediationKeys.InterstitialKey);
        Assert.Equal("interstitial not ready", keys.LastAction);
        host.Press(MediationKeys.RewardedKey);
        Assert.Equal("rewarded not ready", keys.LastAction);
        host.Press(MediationKeys.BannerKey);
        host.Settle(120);

        var provider = Pellum.Instance!.GetComponentInChildren<IronSourceProvider>()!;
        Assert.False(provider.ironSourceInitialized);
        // Both readiness values must be false, since the expression is true as soon as either one
        // is.
        Assert.False(provider.IsInterstitialReady(MediationKeys.Placement) || provider.IsVideoAvailable(MediationKeys.Placement));
        Assert.False(IronSource.StandIn.BannerVisible);
        // Offline the scene's picture download and the cross-promotion queue request fail as they should; nothing else may.
        Assert.All(host.Errors, e => Assert.True(
            e.StartsWith("Asset request finished with an error", StringComparison.Ordinal)
            || e.StartsWith("[ombrik] Could not fetch queue data after 3 failed attempts.", StringComparison.Ordinal),
            e));
    }

    /// <summary>
    /// Shared with the cross-promotion turn tests. The first 60 frames bring the popup up, and
    /// after it is accepted 40 steps of 0.25 s give the facade 10 s of scene time to finish. The
    /// assertion stops a test whose start-up did not complete.
    /// </summary>
    internal static MediationKeys Accepted(SceneHarness host)
    {
        host.Settle(60);
        PrivacyPopupStandIn.Of(AndroidBridge.Current).Accept();
        host.Settle(3);
        host.Settle(40, 0.25);
        Assert.True(Pellum.InitializationComplete);
        return EngineObject.FindObjectOfType<MediationKeys>()!;
    }
}
