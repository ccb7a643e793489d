using Maltrove.CrossPromo;
using Platform.Android;

namespace Sdk.Tests.crosspromo.WebView;

/// <summary>
/// The three web-view controllers started on one ready entry each, the plug-in's classes replaced by recorders on the
/// engine's bridge, and the impression and click chains replaced by a journal that the ads' events also write to.
/// </summary>
public abstract class WebViewAdTest : SdkTest
{
    protected WebViewAdTest()
    {
        // The first frame makes this thread the engine's main thread, where the plug-in's events are handled at once.
        host.Step();
        Bridge = AndroidBridge.Current;
        Bridge.CallbackMode = AndroidCallbackMode.Inline;
        foreach (var pluginClass in new[] { Banner.PluginClass, Interstitial.PluginClass, Rewarded.PluginClass })
        {
            var definition = Bridge.DefineClass(WebViewAd.PluginPackage + pluginClass);
            foreach (var method in new[] { "SetAdEventListener", "ShowBanner", "HideBanner", "UnloadBanner", "ShowInterstitial", "ShowRewarded" })
            {
                definition.Static(method, _ => Failing == method ? throw new InvalidOperationException("The plug-in failed.") : null);
            }
        }

        var hooks = WebViewAdReports.Current;
        hooks.impression = (unit, info) => Record("impression " + unit + " " + info.promotedAppId);
        hooks.click = (unit, info) => ClickFails ? Task.FromException(new InvalidOperationException("The chain broke.")) : Record("click " + unit);
        foreach (var controller in Controllers)
        {
            controller.Owner = Owner;
            controller.Initialize();
            controller.SetWaterfallsData([FakeQueueOwner.Entry("app0")]);
        }

        Owner.Fake.CompleteAll();
    }

    protected AndroidBridge Bridge { get; }

    private protected FakeQueueOwner Owner { get; } = new();

    protected BannerController Banners { get; } = new();

    protected InterstitialController Interstitials { get; } = new();

    protected RewardedController RewardedAds { get; } = new();

    /// <summary>What happened, in order: the chains' calls and the ads' events.</summary>
    protected List<string> Journal { get; } = [];

    /// <summary>The plug-in method that throws, if any.</summary>
    protected string? Failing { get; set; }

    protected bool ClickFails { get; set; }

    protected IEnumerable<AdUnitControllerBase> Controllers => [Banners, Interstitials, RewardedAds];

    /// <summary>A new ad of the unit's controller, with the journal subscribed to its events.</summary>
    protected WebViewAd MakeAd(AdUnit unit)
    {
        var ad = (WebViewAd)Controller(unit).GetAdForPlacement("default")!;
        ad.Shown += () => Journal.Add("shown");
        ad.ShowFailed += () => Journal.Add("failed");
        ad.Clicked += () => Journal.Add("clicked");
        if (ad is Rewarded rewarded)
        {
            rewarded.HiddenWithResult += grant => Journal.Add("hidden(" + grant + ")");
            ad.Hidden += () => Journal.Add("hidden grant=" + rewarded.GrantReward);
        }
        else
        {
            ad.Hidden += () => Journal.Add("hidden");
        }

        return ad;
    }

    protected IAdUnitController Controller(AdUnit unit) => unit switch
    {
        AdUnit.Banner => Banners,
        AdUnit.Interstitial => Interstitials,
        _ => RewardedAds,
    };

    protected ICollection<string> LiveIds(AdUnit unit) => unit switch
    {
        AdUnit.Banner => Banners.LiveAdIds,
        AdUnit.Interstitial => Interstitials.LiveAdIds,
        _ => RewardedAds.LiveAdIds,
    };

    protected static string PluginClass(AdUnit unit) => WebViewAd.PluginPackage + unit switch
    {
        AdUnit.Banner => Banner.PluginClass,
        AdUnit.Interstitial => Interstitial.PluginClass,
        _ => Rewarded.PluginClass,
    };

    /// <summary>The listeners registered with the unit's plug-in class, oldest first.</summary>
    protected List<AndroidCallbackHandler> Listeners(AdUnit unit) =>
        [.. Bridge.CallsTo(PluginClass(unit), "SetAdEventListener").Select(c => (AndroidCallbackHandler)c.Arguments[0]!)];

    /// <summary>The plug-in's methods called on the unit's class, in order.</summary>
    protected string PluginCalls(AdUnit unit) =>
        string.Join(' ', Bridge.Calls.Where(c => c.ClassName == PluginClass(unit)).Select(c => c.Method));

    protected IEnumerable<string> LogLines => host.Log.Entries.Select(e => e.Message);

    private Task Record(string line)
    {
        lock (Journal)
        {
            Journal.Add(line);
        }

        return Task.CompletedTask;
    }
}
