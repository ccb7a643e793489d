using Coaster.Content;
using Engine;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Platform.WebServices;
using Tavrin.HyperCasual;

namespace Coaster.Tests;

public sealed class SdkMediationSceneTests
{
    [Fact]
    public void TheKeys_ShowAnInterstitialARewardedVideoAndTheBanner_AndEachImpressionIsUploadedOnce()
    {
        using var host = new SceneHarness(SdkScene.Name);
        var keys = Accepted(host);

        Press(host, MediationKeys.InterstitialKey);
        Assert.Equal("interstitial shown", keys.LastAction);
        Settle(host, 10);
        Assert.NotNull(GameObject.Find(IronSource.InterstitialOverlay));
        Settle(host, 150);
        IronSource.PressClose();
        Settle(host, 10);
        Assert.Null(GameObject.Find(IronSource.InterstitialOverlay));

        Press(host, MediationKeys.RewardedKey);
        Assert.Equal("rewarded shown", keys.LastAction);
        Settle(host, 10);
        Assert.NotNull(GameObject.Find(IronSource.VideoOverlay));
        Settle(host, 330);
        IronSource.PressClose();

        Press(host, MediationKeys.BannerKey);
        Settle(host, 60);
        Assert.True(IronSource.StandIn.BannerVisible);

        var services = WebServicesHost.Of(host.Engine)!;
        // Uploads are handled outside the frame loop, so each of up to 200 rounds steps a frame
        // and then lets real time pass until three have arrived.
        for (var i = 0; i < 200 && AdRevenueRoute.Uploads(services).Count < 3; i++)
        {
            Settle(host, 1);
            // The condition is never true, which makes this a plain pause of 5 ms.
            SpinWait.SpinUntil(() => false, 5);
        }

        // Compares the ad units in order of upload, so a missing, repeated or reordered impression
        // fails the test.
        Assert.Equal(["interstitial", "rewarded_video", "banner"], AdRevenueRoute.Uploads(services).Select(u => System.Text.Json.Nodes.JsonNode.Parse(u.Text)!["adUnit"]!.ToString()));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Offline_TheProviderNeverStarts_EveryReadinessIsFalse_AndTheSceneRunsOn()
    {
        using var host = new SceneHarness(SdkScene.Name);
        // The profile is changed before Accepted runs, so the facade finds itself offline from the
        // moment the consent is given.
        AndroidBridge.Current.Profile.Offline = true;
        var keys = Accepted(host);

        Press(host, MediationKeys.InterstitialKey);
        Assert.Equal("interstitial not ready", keys.LastAction);
        Press(host, MediationKeys.RewardedKey);
        Assert.Equal("rewarded not ready", keys.LastAction);
        Press(host, MediationKeys.BannerKey);
        Settle(host, 120);

        // The provider component exists even offline; what must not have happened is its
        // initialisation.
        var provider = Pellum.Instance!.GetComponentInChildren<IronSourceProvider>()!;
        Assert.False(provider.ironSourceInitialized);
        Assert.False(provider.IsInterstitialReady(MediationKeys.Placement) || provider.IsVideoAvailable(MediationKeys.Placement));
        Assert.False(IronSource.StandIn.BannerVisible);
        // Offline the scene's picture download and the cross-promotion queue request fail as they should; nothing else may.
        Assert.All(host.Errors, e => Assert.True(
            e.StartsWith("Asset request finished with an error", StringComparison.Ordinal)
            || e.StartsWith("[ombrik] Could not fetch queue data after 3 failed attempts.", StringComparison.Ordinal),
            e));
    }

    /// <summary>
    /// Runs 60 frames for the popup to appear, accepts it, and after three more frames passes 40
    /// steps of 0.25 s, 10 s in all, for the ads to start. It must be called once per launch,
    /// before any ad key is pressed.
    /// </summary>
    internal static MediationKeys Accepted(SceneHarness host)
    {
        Settle(host, 60);
        PrivacyPopupStandIn.Of(AndroidBridge.Current).Accept();
        Settle(host, 3);
        Settle(host, 40, 0.25);
        Assert.True(Pellum.InitializationComplete);
        return EngineObject.FindObjectOfType<MediationKeys>()!;
    }

    /// <summary>
    /// Steps one frame with the key down and one with it up. Unlike Settle it does not wait for
    /// Android callbacks, so a test that needs their results has to settle afterwards.
    /// </summary>
    internal static void Press(SceneHarness host, KeyCode key)
    {
        var input = host.Engine.Module<InputModule>();
        input.SetKey(key, true);
        host.Step();
        input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// After each frame this blocks until the callbacks are finished, which keeps the outcome from
    /// depending on how fast other threads run. Larger frame times make scene time pass sooner: 40
    /// frames of 0.25 s cover 10 s.
    /// </summary>
    internal static void Settle(EngineHarness host, int frames, double frameSeconds = SceneHarness.Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step(frameSeconds);
            Assert.True(SpinWait.SpinUntil(() => AndroidBridge.Current.WhenCallbacksDoneAsync().IsCompleted, TimeSpan.FromSeconds(30)));
        }
    }
}
