/*
 * Checks the cross-promotion ads of the sdk scene from the keys and taps down to the recorded
 * events and the server's requests. Started brings the scene to the point where each unit has an
 * ad, and the tests then go on through Press, Tap and Settle. Settle is the base of them all: it
 * steps the frames and waits after each for the Android callbacks. Work on the web server runs in
 * real time, so the loops that depend on it also pause briefly between frames.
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

namespace Coaster.Tests;

public sealed class SdkCrossPromoSceneTests
{
    [Fact]
    public void TheKeys_ShowTheServersInterstitialRewardedAdAndBanner_ThroughThePlugIn()
    {
        using var host = Started();
        var keys = EngineObject.FindObjectOfType<CrossPromoKeys>()!;
        var plugin = WebViewAdPluginStandIn.Of(AndroidBridge.Current);

        Press(host, CrossPromoKeys.InterstitialKey);
        Assert.Equal("interstitial shown", keys.LastAction);
        Settle(host, 5);
        Assert.NotNull(GameObject.Find(WebViewAdCard.FullScreenOverlay));
        Tap(host, "Close");
        Assert.Null(GameObject.Find(WebViewAdCard.FullScreenOverlay));

        // The first rewarded ad is closed after five frames and gives reward False. The second
        // runs for 140 steps of 0.25 s, or 35 s, and gives reward True.
        Press(host, CrossPromoKeys.RewardedKey);
        Settle(host, 5);
        Tap(host, "Close");
        Press(host, CrossPromoKeys.RewardedKey);
        Settle(host, 140, 0.25);
        Assert.Equal("Reward earned", plugin.Current!.Status);
        Tap(host, "Close");

        Press(host, CrossPromoKeys.BannerKey);
        Settle(host, 5);
        Assert.True(plugin.Banner!.Visible);
        // Two more presses hide the banner and show it again, so it ends up visible and the list
        // ends with shown, hidden, shown.
        Press(host, CrossPromoKeys.BannerKey);
        Press(host, CrossPromoKeys.BannerKey);
        Settle(host, 5);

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
        // Counts the clicks that get through to the game's own button behind the ad; it must still
        // be 0 at the end.
        var below = 0;
        var button = AddButtonUnderTheAd();
        button.OnClick.AddListener(() => below++);

        Press(host, CrossPromoKeys.InterstitialKey);
        Settle(host, 5);
        Tap(host, "Install");
        // Runs up to 600 frames until the click event is recorded. The wait inside gives the
        // server up to 5 ms per frame to receive the request, and returns at once when it already
        // has, leaving only the frames still needed for the event.
        for (var i = 0; i < 600 && !keys.Events.Contains("interstitial clicked"); i++)
        {
            Settle(host, 1);
            SpinWait.SpinUntil(() => web.Requests.Any(r => r.Path.StartsWith(CrossPromoServer.ClickPrefix, StringComparison.Ordinal)), 5);
        }

        var click = Assert.Single(web.Requests, r => r.Path.StartsWith(CrossPromoServer.ClickPrefix, StringComparison.Ordinal));
        // The text between the click prefix and the next slash is the escaped app name. Both the
        // store address and the toast are compared with it, so they must name the app that was
        // clicked.
        var app = Uri.UnescapeDataString(click.Path[CrossPromoServer.ClickPrefix.Length..].Split('/')[0]);
        Assert.Equal(["market://details?id=" + app], StoreOpener.Requests);
        Assert.Equal("Store page: " + app, StoreOpener.ToastText);
        Assert.Contains("interstitial clicked", keys.Events);
        // The tap has to end in the store opener alone, with nothing sent to the general URL
        // opener.
        Assert.Empty(UrlOpener.Requests);
        Assert.Equal(0, below);
        Assert.Empty(host.Errors);
    }

    /// <summary>The sdk scene with the consent given and every cross-promotion unit ready.</summary>
    private static SceneHarness Started()
    {
        var host = new SceneHarness(SdkScene.Name);
        Settle(host, 60);
        PrivacyPopupStandIn.Of(AndroidBridge.Current).Accept();
        // Frames and real time both have to pass before the ads are ready, so each of up to 600
        // rounds steps one frame and then waits at most 5 ms. The assertion after the loop catches
        // a run that used up all its rounds.
        for (var i = 0; i < 600 && !AllReady(); i++)
        {
            Settle(host, 1);
            SpinWait.SpinUntil(AllReady, 5);
        }

        Assert.True(AllReady());
        return host;
    }

    /// <summary>
    /// Gives false while the service is missing or not initialised, and otherwise true only if
    /// there is an ad for each value of AdUnit.
    /// </summary>
    private static bool AllReady() =>
        Core.GetService<CrossPromoService>() is { IsInitialized: true } service && Enum.GetValues<AdUnit>().All(service.IsAdAvailable);

    private static Button AddButtonUnderTheAd()
    {
        var canvas = new GameObject("Game UI").AddComponent<Canvas>();
        var element = new GameObject("Under");
        element.Transform.SetParent(canvas.Transform, false);
        // The rectangle is stretched over the whole canvas by its anchors, so a tap that passed
        // through the ad would land on this button wherever it was made.
        var rect = element.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax) = (Vector2.Zero, Vector2.One);
        element.AddComponent<Image>();
        return element.AddComponent<Button>();
    }

    /// <summary>A press and release of the mouse on the middle of the full-screen card's button of that name.</summary>
    private static void Tap(SceneHarness host, string buttonName)
    {
        // A full-screen ad must already be open: without the overlay the lookup gives null and the
        // next line throws.
        var overlay = GameObject.Find(WebViewAdCard.FullScreenOverlay)!;
        var button = overlay.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == buttonName);
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        var input = host.Engine.Module<InputModule>();
        // The middle is the corner plus half the size: a button at x 100 with a width of 40 is
        // pressed at x 120.
        input.PressMouse(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        Settle(host, 1);
        input.ReleaseMouse();
        Settle(host, 3);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call for the same
    /// key counts as a new press.
    /// </summary>
    private static void Press(SceneHarness host, KeyCode key)
    {
        var input = host.Engine.Module<InputModule>();
        input.SetKey(key, true);
        Settle(host, 1);
        input.SetKey(key, false);
        Settle(host, 1);
    }

    /// <summary>
    /// Steps the given number of frames and waits after each one until the Android callbacks are
    /// done, so that the next frame finds their results. The task is asked for anew on each poll,
    /// and a callback still pending after 30 s fails the test.
    /// </summary>
    private static void Settle(EngineHarness host, int frames, double frameSeconds = SceneHarness.Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step(frameSeconds);
            Assert.True(SpinWait.SpinUntil(() => AndroidBridge.Current.WhenCallbacksDoneAsync().IsCompleted, TimeSpan.FromSeconds(30)));
        }
    }
}
