/*
 * Checks how banner, interstitial and rewarded ads drive the Android plug-in, which events they
 * raise and when they stop being live. The base constructor has already started one controller per
 * unit with the ready entry "app0", so a test only makes an ad, acts on it, and reads the results.
 * Those come from the bridge's recorded calls, the journal of events and chain calls, the
 * controller's live ids and the host log. Switches such as Failing and ClickFails are read when
 * the recorder or hook is called, so a test may set them after construction.
 */
using System.Text.RegularExpressions;
using Engine;
using Maltrove;
using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo.WebView;

public sealed partial class WebViewAdTests : WebViewAdTest
{
    /// <summary>
    /// The call order is part of the check: a banner registers its listener before showing, the
    /// full-screen units after.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.Banner, "SetAdEventListener ShowBanner", "banner")]
    [InlineData(AdUnit.Interstitial, "ShowInterstitial SetAdEventListener", "interstitial")]
    [InlineData(AdUnit.Rewarded, "ShowRewarded SetAdEventListener", "rewarded")]
    public void Show_HandsIdPageAndContentToThePlugin(AdUnit unit, string calls, string name)
    {
        var ad = MakeAd(unit);

        ad.Show();

        Assert.Equal(calls, PluginCalls(unit));
        // The search covers the calls to every plug-in class, so Single also fails if a second
        // unit was shown. The prefix passes over SetAdEventListener.
        var show = Bridge.Calls.Single(c => c.Method.StartsWith("Show", StringComparison.Ordinal));
        var content = "{\"$asset_path_0$\":\"" + ad.localContentAssetUrl + "\"}";
        Assert.Equal([ad.identifier, ad.localHostAssetUrl, content], show.Arguments);
        Assert.Contains($"[CP] Show {name} with id {ad.identifier}.\nHost asset {ad.localHostAssetUrl}\nContents:{content}", host.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(AdUnit.Banner)]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void EachAsk_MakesANewAdWithANewId_FromTheSameEntry(AdUnit unit)
    {
        var first = MakeAd(unit);
        var second = MakeAd(unit);

        Assert.NotEqual(first.identifier, second.identifier);
        Assert.Matches(GuidText(), first.identifier);
        Assert.Equal(first.currentlyDisplayedAdInfo, second.currentlyDisplayedAdInfo);
        Assert.Equal("default", first.currentlyDisplayedAdInfo.placementIdentifier);
        Assert.Equal("app0", first.currentlyDisplayedAdInfo.promotedAppId);
        // Making the second ad leaves the first one live. Both sides are sorted so that the
        // table's own order does not matter.
        Assert.Equal(new[] { first.identifier, second.identifier }.Order(), LiveIds(unit).Order());
        Assert.Null(Controller(unit).GetAdForPlacement("elsewhere"));
    }

    [Fact]
    public void EntryWithoutItsHostPage_GivesNoAd()
    {
        // The owner's pending work was completed in the base constructor, before "late" was
        // queued, and is not completed again, so this entry never becomes ready.
        var controller = new InterstitialController { Owner = Owner };
        controller.SetWaterfallsData([FakeQueueOwner.Entry("late")]);

        Assert.Null(controller.GetAdForPlacement("default"));
        Assert.Null(new RewardedController { Owner = Owner }.GetAdForPlacement("default"));
    }

    [Theory]
    [InlineData(AdUnit.Banner, "ShowBanner")]
    [InlineData(AdUnit.Banner, "SetAdEventListener")]
    [InlineData(AdUnit.Interstitial, "ShowInterstitial")]
    [InlineData(AdUnit.Rewarded, "SetAdEventListener")]
    public void FailingPluginCall_RaisesShowFailed_AndTheAdLeavesItsTable(AdUnit unit, string method)
    {
        var ad = MakeAd(unit);
        // For a rewarded ad with SetAdEventListener failing, ShowRewarded has already gone
        // through, yet the outcome must still be a single "failed".
        Failing = method;

        ad.Show();

        Assert.Equal("failed", string.Join(',', Journal));
        Assert.DoesNotContain(ad.identifier, LiveIds(unit));
        Assert.Contains(host.Log.Messages(LogLevel.Error), e => e.StartsWith("[CP] Could not show ", StringComparison.Ordinal) && e.Contains("The plug-in failed.", StringComparison.Ordinal));
    }

    [Fact]
    public void OverriddenBanner_RefusesItsNextShow_InTheCaller()
    {
        // After this call the disposed error reaches the banner's caller as an exception; without
        // it, as in the destroyed banner's test, the same message only goes to the error log.
        Exceptions.Initialize(null);
        var banner = MakeAd(AdUnit.Banner);
        banner.Show();
        // Callbacks run inline, so the override has taken effect before the next Show.
        Listeners(AdUnit.Banner)[0].OnAdEventReceived(banner.identifier, "override", "");

        var error = Assert.Throws<InvalidOperationException>(banner.Show);

        Assert.Equal(WebViewAd.DisposedMessage, error.Message);
        Assert.Equal("SetAdEventListener ShowBanner", PluginCalls(AdUnit.Banner));
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void DestroyedFullScreenAd_ShowReturnsNormally_AndNothingReachesThePlugin(AdUnit unit)
    {
        Exceptions.Initialize(null);
        var ad = MakeAd(unit);
        ad.Destroy();

        ad.Show();

        // Destroying a full-screen ad makes no plug-in call either, whereas a destroyed banner
        // sends UnloadBanner.
        Assert.Equal("", PluginCalls(unit));
        Assert.Empty(Journal);
        Assert.Contains(host.Log.Messages(LogLevel.Error), e => e.Contains(WebViewAd.DisposedMessage, StringComparison.Ordinal));
        Assert.DoesNotContain(ad.identifier, LiveIds(unit));
    }

    [Fact]
    public void DestroyedAd_WithErrorsOnlyReported_SkipsTheShow()
    {
        var banner = MakeAd(AdUnit.Banner);
        banner.Destroy();

        banner.Show();

        Assert.Equal("UnloadBanner", PluginCalls(AdUnit.Banner));
        Assert.Contains(host.Log.Messages(LogLevel.Error), e => e.Contains(WebViewAd.DisposedMessage, StringComparison.Ordinal));
    }

    /// <summary>
    /// The recorder sends no events back, so "shown" is absent. A rewarded ad raises
    /// HiddenWithResult before Hidden, and a hidden banner alone stays live.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.Banner, "hidden", true)]
    [InlineData(AdUnit.Interstitial, "hidden", false)]
    [InlineData(AdUnit.Rewarded, "hidden(False),hidden grant=False", false)]
    public void HideByTheProgram_RaisesHiddenOnce(AdUnit unit, string journal, bool usable)
    {
        var ad = MakeAd(unit);
        ad.Show();

        ad.Hide();

        Assert.Equal(journal, string.Join(',', Journal));
        Assert.Equal(!usable, ad.IsDestroyed);
        Assert.Equal(usable, LiveIds(unit).Contains(ad.identifier));
    }

    [Fact]
    public void RewardedDestroyedBeforeAnyEvent_RaisesNothing()
    {
        var ad = (Rewarded)MakeAd(AdUnit.Rewarded);

        ad.Destroy();

        Assert.Empty(Journal);
        Assert.False(ad.GrantReward);
        Assert.DoesNotContain(ad.identifier, LiveIds(AdUnit.Rewarded));
    }

    [Fact]
    public void FailedClickChain_IsLogged_AndRaisesNoClicked()
    {
        ClickFails = true;
        var ad = MakeAd(AdUnit.Interstitial);

        ad.Click();

        Assert.Empty(Journal);
        Assert.Contains(host.Log.Messages(LogLevel.Error), e => e.StartsWith("[CP] Exception during click.\n", StringComparison.Ordinal) && e.Contains("The chain broke.", StringComparison.Ordinal));
    }

    [Fact]
    public void BannerSize_IsTheStandardStrip_BeforeAnyStart() =>
        Assert.Equal(new System.Numerics.Vector2(320, 50), BannerController.GetSupportedBannerSize());

    /// <summary>
    /// Anchored at both ends and lowercase only, so braces or uppercase digits would not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidText();
}
