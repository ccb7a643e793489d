/*
 * Feeds plug-in events to ads through the listeners they registered and checks what the ads raise,
 * what is logged and which ads stay live. MakeAd supplies the ad, Show registers its listener, and
 * OnAdEventReceived then plays the plug-in's part, so Show must come before Listeners is indexed.
 * The shared Journal holds chain runs and ad events in the order they happened, which is why it is
 * compared as one joined string. Events sent from another thread take effect only after host.Step.
 */
using Engine;
using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo.WebView;

public sealed class WebViewAdEventTests : WebViewAdTest
{
    private const string Unrecognized = "[CP] Unrecognized ad event ";

    /// <summary>One plug-in event for a shown ad: what the ad and the chains did, a log line, and whether the ad is still live.</summary>
    [Theory]
    [InlineData(AdUnit.Banner, "shown", "True", "impression Banner app0,shown", "", true)]
    [InlineData(AdUnit.Interstitial, "shown", " true ", "impression Interstitial app0,shown", "", true)]
    [InlineData(AdUnit.Rewarded, "shown", "TRUE", "impression Rewarded app0,shown", "", true)]
    [InlineData(AdUnit.Interstitial, "shown", "1", "failed", "", true)]
    [InlineData(AdUnit.Rewarded, "shown", "yes", "failed", "", true)]
    [InlineData(AdUnit.Banner, "shown", "", "failed", "", true)]
    [InlineData(AdUnit.Interstitial, "shown", null, "failed", "", true)]
    [InlineData(AdUnit.Banner, "click", "ignored", "click Banner,clicked", "", true)]
    [InlineData(AdUnit.Rewarded, "click", null, "click Rewarded,clicked", "", true)]
    [InlineData(AdUnit.Banner, "hidden", "", "", "[CP] Banner hidden.", true)]
    [InlineData(AdUnit.Interstitial, "hidden", "true", "hidden", "", false)]
    [InlineData(AdUnit.Rewarded, "OnAdHidden", "TRUE", "hidden(True),hidden grant=True", "", false)]
    [InlineData(AdUnit.Rewarded, "hidden", "yes", "hidden(False),hidden grant=False", "", false)]
    [InlineData(AdUnit.Rewarded, "hidden", null, "hidden(False),hidden grant=False", "", false)]
    [InlineData(AdUnit.Banner, "override", "", "", "[CP] You've shown another banner w/o properly destroying previous banner.", false)]
    [InlineData(AdUnit.Banner, "unloaded", "", "", "", false)]
    [InlineData(AdUnit.Banner, "OnAdHidden", "true", "", Unrecognized + "OnAdHidden for banner with id ", true)]
    [InlineData(AdUnit.Interstitial, "OnAdHidden", "true", "", Unrecognized + "OnAdHidden for interstitial with id ", true)]
    [InlineData(AdUnit.Interstitial, "override", "", "", Unrecognized + "override for interstitial with id ", true)]
    [InlineData(AdUnit.Rewarded, "unloaded", "x", "", Unrecognized + "unloaded for rewarded with id ", true)]
    [InlineData(AdUnit.Banner, "Shown", "true", "", Unrecognized + "Shown for banner with id ", true)]
    [InlineData(AdUnit.Rewarded, "CLICK", "", "", Unrecognized + "CLICK for rewarded with id ", true)]
    public void PluginEvent_ReachesItsAd(AdUnit unit, string eventId, string? data, string journal, string logged, bool live)
    {
        var ad = MakeAd(unit);
        ad.Show();

        // Event names are matched by exact case, so "Shown" and "CLICK" are unrecognized, and
        // "OnAdHidden" is known for rewarded ads only. The data is read as a boolean that ignores
        // case and outer spaces: " true " and "TRUE" count as true, while "1", "yes", "" and null
        // do not. For "shown" that means a failed show, for a rewarded close a grant of False.
        Listeners(unit)[0].OnAdEventReceived(ad.identifier, eventId, data);

        // Rows with an empty journal prove that neither a chain nor an ad event ran, not just that
        // a log line was written.
        Assert.Equal(journal, string.Join(',', Journal));
        if (logged.Length > 0)
        {
            // Only the start is compared, because the unrecognized-event lines go on with the ad's
            // own id.
            Assert.Contains(LogLines, line => line.StartsWith(logged, StringComparison.Ordinal));
        }

        // A failed show keeps the ad live. Closing ends an interstitial or rewarded ad, while a
        // banner survives "hidden" and ends on "override" or "unloaded".
        Assert.Equal(live, LiveIds(unit).Contains(ad.identifier));
    }

    [Fact]
    public void UnrecognizedEvent_LogsIdAndData()
    {
        var ad = MakeAd(AdUnit.Interstitial);
        ad.Show();

        Listeners(AdUnit.Interstitial)[0].OnAdEventReceived(ad.identifier, "paused", "at 3 s");

        Assert.Contains(Unrecognized + "paused for interstitial with id " + ad.identifier + " and data: at 3 s", host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void EventFromThePluginsThread_ReachesTheAdOnTheMainThreadAtTheNextFrame()
    {
        var ad = MakeAd(AdUnit.Rewarded);
        ad.Show();
        var listener = Listeners(AdUnit.Rewarded)[0];
        var threads = new List<bool>();
        // Stores one entry per call, so the final comparison with [true] checks both the thread
        // and that Shown was raised once.
        ad.Shown += () => threads.Add(host.Engine.MainThread.IsMainThread);

        var plugin = new Thread(() => listener.OnAdEventReceived(ad.identifier, "shown", "true"));
        plugin.Start();
        plugin.Join();
        // Join has returned, so the event was already delivered; the empty journal means it is
        // waiting for the frame, not that the thread was slow.
        Assert.Empty(Journal);

        host.Step();
        Assert.Equal("impression Rewarded app0,shown", string.Join(',', Journal));
        Assert.Equal([true], threads);
    }

    [Fact]
    public void ClickFromAnotherThread_RaisesClickedOnTheMainThreadAtTheNextFrame()
    {
        var ad = MakeAd(AdUnit.Interstitial);
        var threads = new List<bool>();
        ad.Clicked += () => threads.Add(host.Engine.MainThread.IsMainThread);

        // The ad has not been shown, so this also holds that Click works without Show.
        var caller = new Thread(ad.Click);
        caller.Start();
        caller.Join();
        Assert.Empty(threads);

        host.Step();
        Assert.Equal([true], threads);
    }

    [Theory]
    [InlineData(AdUnit.Banner, "[CP] Banner event received, but the controller is not set!")]
    [InlineData(AdUnit.Interstitial, "[CP] Interstitial event received, but the controller is not set!")]
    [InlineData(AdUnit.Rewarded, "[CP] Rewarded event received, but the controller is not set!")]
    public void EventAfterTheStop_IsDropped(AdUnit unit, string error)
    {
        var ad = MakeAd(unit);
        ad.Show();
        // Stopping the controller does not take the listener back from the plug-in, so a late
        // event can still arrive; it has to end in an error line without touching the ad.
        Controller(unit).Deinitialize();

        Listeners(unit)[0].OnAdEventReceived(ad.identifier, "shown", "true");

        Assert.Contains(error, host.Log.Messages(LogLevel.Error));
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(AdUnit.Banner, "")]
    [InlineData(AdUnit.Interstitial, "Received a 'clicked' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Rewarded, "Received a 'clicked' event for rewarded which is no longer available.")]
    public void EventForAnUnknownId_ChangesNothing(AdUnit unit, string warning)
    {
        var ad = MakeAd(unit);
        ad.Show();

        Listeners(unit)[0].OnAdEventReceived("no-such-ad", "click", "");

        Assert.Empty(Journal);
        // Compares the whole warning list: a banner event with an unknown id passes silently,
        // while the other units log exactly one warning, which calls the "click" event 'clicked'.
        Assert.Equal(warning.Length == 0 ? [] : [warning], host.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial, "'hidden' event for interstitial")]
    [InlineData(AdUnit.Rewarded, "'hidden' event for rewarded")]
    public void SecondClose_OnlyWarns(AdUnit unit, string warning)
    {
        var ad = MakeAd(unit);
        ad.Show();
        var listener = Listeners(unit)[0];

        listener.OnAdEventReceived(ad.identifier, "hidden", "true");
        // Drops the entries of the first, valid close, so the empty check below covers only the
        // events that come after it. For a rewarded ad this guards against a second grant.
        Journal.Clear();
        listener.OnAdEventReceived(ad.identifier, "hidden", "true");
        listener.OnAdEventReceived(ad.identifier, "click", "");

        Assert.Empty(Journal);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.Contains(warning, StringComparison.Ordinal));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.Contains("'clicked' event", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void ShownTwiceAndImpressBeforeAndAfter_CountOneImpression(AdUnit unit)
    {
        var ad = MakeAd(unit);
        ad.Impress();
        ad.Show();
        var listener = Listeners(unit)[0];

        listener.OnAdEventReceived(ad.identifier, "shown", "true");
        listener.OnAdEventReceived(ad.identifier, "shown", "true");
        ad.Impress();

        // Two Impress calls and two "shown" events give four occasions for an impression, but one
        // is counted. Shown has no such limit and is raised for both events.
        Assert.Equal("impression " + unit + " app0,shown,shown", string.Join(',', Journal));
    }

    [Fact]
    public void BannerShownThreeTimes_CountsOneImpression_AndRegistersANewListenerEachTime()
    {
        var banner = (Banner)MakeAd(AdUnit.Banner);
        for (var i = 0; i < 3; i++)
        {
            banner.Show();
            // Takes the newest listener, since Show registers another one each round; index 0
            // would stay with the first round's listener.
            Listeners(AdUnit.Banner)[^1].OnAdEventReceived(banner.identifier, "shown", "true");
            banner.Hide();
        }

        // The "hidden" entries come from the Hide calls. A "hidden" event from the plug-in only
        // writes a log line for a banner.
        Assert.Equal("impression Banner app0,shown,hidden,shown,hidden,shown,hidden", string.Join(',', Journal));
        Assert.Equal(3, Listeners(AdUnit.Banner).Distinct().Count());
        Assert.Equal(
            "SetAdEventListener ShowBanner HideBanner SetAdEventListener ShowBanner HideBanner SetAdEventListener ShowBanner HideBanner",
            PluginCalls(AdUnit.Banner));
        Assert.Equal(3, host.Log.Messages(LogLevel.Info).Count(m => m == "[CP] Hide banner"));
    }

    [Fact]
    public void RewardedClose_SetsTheGrantBeforeBothHiddenEvents()
    {
        var ad = (Rewarded)MakeAd(AdUnit.Rewarded);
        bool? seenInHidden = null;
        // Reads the grant from inside the plain Hidden event, which carries no reward itself. The
        // variable starts as null, so a handler that never ran fails the check as surely as a
        // False grant.
        ad.Hidden += () => seenInHidden = ad.GrantReward;
        ad.Show();

        Listeners(AdUnit.Rewarded)[0].OnAdEventReceived(ad.identifier, "OnAdHidden", "true");

        Assert.Equal("hidden(True),hidden grant=True", string.Join(',', Journal));
        Assert.True(seenInHidden);
        Assert.True(ad.IsDestroyed);
    }
}
