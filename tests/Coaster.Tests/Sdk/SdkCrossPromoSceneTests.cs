/*
 * Drives the cross-promotion ads of the sdk scene with key presses and mouse taps, and checks what
 * the scene's key component recorded. Each test begins with Started, which accepts the privacy
 * popup and waits for the ad units; Tap then works the buttons on the full-screen ad card. One
 * test follows showing, closing and rewarding through the recorded events, while the other follows
 * an install tap to the server's click request and on to the store opener.
 */
using System.Numerics;
using Coaster.Content;
using Coaster.Sdk;
using Engine;
using Maltrove.CrossPromo;
using Platform.Android;
using Platform.StandIns;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;

namespace Coaster.Tests.Sdk;

public sealed class SdkCrossPromoSceneTests
{
    [Fact]
    public void TheKeys_ShowTheServersInterstitialRewardedAdAndBanner_ThroughThePlugIn()
    {
        using var host = Started();
        var keys = EngineObject.FindObjectOfType<CrossPromoKeys>()!;
        var plugin = WebViewAdPluginStandIn.Of(AndroidBridge.Current);

        host.Press(CrossPromoKeys.InterstitialKey);
        Assert.Equal("interstitial shown", keys.LastAction);
        host.Settle(5);
        Assert.NotNull(GameObject.Find(WebViewAdCard.FullScreenOverlay));
        Tap(host, "Close");
        Assert.Null(GameObject.Find(WebViewAdCard.FullScreenOverlay));

        // This first rewarded ad is closed after only five frames, so it is recorded with reward
        // False.
        host.Press(CrossPromoKeys.RewardedKey);
        host.Settle(5);
        Tap(host, "Close");
        host.Press(CrossPromoKeys.RewardedKey);
        // 140 steps of 0.25 s pass 35 s of scene time, after which the ad's status reads "Reward
        // earned" and closing it records reward True.
        host.Settle(140, 0.25);
        Assert.Equal("Reward earned", plugin.Current!.Status);
        Tap(host, "Close");

        host.Press(CrossPromoKeys.BannerKey);
        host.Settle(5);
        Assert.True(plugin.Banner!.Visible);
        // The banner key toggles. The earlier press showed the banner, and these two hide it and
        // show it again, which gives the last three events in the list.
        host.Press(CrossPromoKeys.BannerKey);
        host.Press(CrossPromoKeys.BannerKey);
        host.Settle(5);

        Assert.Equal(
            [
                "interstitial shown", "interstitial hidden",
                "rewarded shown", "rewarded hidden", "rewarded reward False",
                "rewarded shown", "rewarded hidden", "rewarded reward True",
                "banner shown", "banner hidden", "banner shown",
            ],
            keys.Events);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ATapOnTheInstallButton_GoesThroughTheOverlayToTheServersClickAddress_AndOpensTheStorePage()
    {
        using var host = Started();
        var keys = EngineObject.FindObjectOfType<CrossPromoKeys>()!;
        var web = WebServicesHost.Of(host.Engine)!;
        var below = 0;
        // This button lies behind the ad, and its counter must stay at 0 to prove that the overlay
        // keeps the tap from reaching the game.
        var button = AddButtonUnderTheAd();
        button.OnClick.AddListener(() => below++);

        host.Press(CrossPromoKeys.InterstitialKey);
        host.Settle(5);
        Tap(host, "Install");
        host.SettleUntil(() => keys.Events.Contains("interstitial clicked"), 600);

        var click = Assert.Single(web.Requests, r => r.Path.StartsWith(CrossPromoServer.ClickPrefix, StringComparison.Ordinal));
        // The app is the first path segment after the click prefix, with its escapes undone: a
        // remainder of "my%20app/7" would give "my app".
        var app = Uri.UnescapeDataString(click.Path[CrossPromoServer.ClickPrefix.Length..].Split('/')[0]);
        Assert.Equal(["market://details?id=" + app], StoreOpener.Requests);
        Assert.Equal("Store page: " + app, StoreOpener.ToastText);
        Assert.Contains("interstitial clicked", keys.Events);
        Assert.Empty(UrlOpener.Requests);
        Assert.Equal(0, below);
        Assert.Empty(host.Errors);
    }

    /// <summary>The sdk scene with the consent given and every cross-promotion unit ready.</summary>
    private static SceneHarness Started()
    {
        var host = new SceneHarness(SdkScene.Name);
        host.Settle(60);
        PrivacyPopupStandIn.Of(AndroidBridge.Current).Accept();
        // Asserting the result stops a test here when the ads never become ready, rather than at a
        // later and less telling check.
        Assert.True(host.SettleUntil(AllReady, 600));
        return host;
    }

    private static bool AllReady() =>
        Core.GetService<CrossPromoService>() is { IsInitialized: true } service && Enum.GetValues<AdUnit>().All(service.IsAdAvailable);

    private static Button AddButtonUnderTheAd()
    {
        var canvas = new GameObject("Game UI").AddComponent<Canvas>();
        var element = new GameObject("Under");
        element.Transform.SetParent(canvas.Transform, false);
        // Anchors from (0, 0) to (1, 1) tie the button to all four corners of the canvas, so it
        // lies under whatever point of the ad is tapped.
        var rect = element.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax) = (Vector2.Zero, Vector2.One);
        element.AddComponent<Image>();
        return element.AddComponent<Button>();
    }

    /// <summary>A press and release of the mouse on the middle of the full-screen card's button of that name.</summary>
    private static void Tap(SceneHarness host, string buttonName)
    {
        var overlay = GameObject.Find(WebViewAdCard.FullScreenOverlay)!;
        // Single throws unless exactly one button on the card has this name, so a missing or
        // doubled button fails the test.
        var button = overlay.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == buttonName);
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        var input = host.Engine.Module<InputModule>();
        input.PressMouse(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        // A frame runs between press and release so that the scene can see the button held down
        // before it sees it let go.
        host.Settle(1);
        input.ReleaseMouse();
        host.Settle(3);
    }

}
