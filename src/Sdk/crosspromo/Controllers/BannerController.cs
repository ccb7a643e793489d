using System.Numerics;

namespace Maltrove.CrossPromo;

/// <summary>
/// The banner unit: makes banners from the ready entries of its placements, keeps them by id, turns the plug-in's
/// banner events into calls on them, and holds the banner size the waterfall source picks images by.
/// </summary>
/// <remarks>Events for ids it does not know are ignored without a word, unlike the full-screen units.</remarks>
public class BannerController : WebViewAdUnitController<Banner>
{
    private static readonly Vector2 DefaultBannerSize = new(320, 50);
    private static readonly RegisteredController<BannerController> Registered = new();
    private static Vector2 supportedBannerSize;
    private static readonly Lock SizeLock = new();

    /// <summary>The controller that takes the plug-in's banner events, between its start and stop.</summary>
    public static BannerController? controller => Registered.Value;

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The banner size; nothing sets another, so it is (320, 50) from the first ask.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        lock (SizeLock)
        {
            if (supportedBannerSize.LengthSquared() < 9.99999944e-11f)
            {
                supportedBannerSize = DefaultBannerSize;
            }

            return supportedBannerSize;
        }
    }

    /// <summary>The plug-in's banner event, on the main thread.</summary>
    public static void HandleAdEvent(string adId, string eventId, string? data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                current.OnAdClicked(adId);
                break;
            case "hidden":
                current.OnAdHidden(adId);
                break;
            case "override":
                current.OnAdOverriden(adId);
                break;
            case "unloaded":
                current.OnBannerUnloaded(adId);
                break;
            case "shown":
                current.OnAdExecuted(adId, ReadFlag(data));
                break;
            default:
                LogUnrecognized(eventId, " for banner with id ", adId, data);
                break;
        }
    }

    public override void Initialize()
    {
        Registered.Set(this);
        GetSupportedBannerSize();
    }

    public override void Deinitialize() => Registered.Clear(this);

    public void OnAdClicked(string adId) => Find(adId)?.Click();

    /// <summary>Only logged: a banner's <see cref="WebViewAd.Hidden"/> comes from its own <see cref="Banner.Hide"/>.</summary>
    public void OnAdHidden(string adId) => Log.Info("[CP] Banner hidden.");

    public void OnAdOverriden(string adId)
    {
        Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
        Find(adId)?.DestroyInternal();
    }

    public void OnBannerUnloaded(string adId)
    {
        if (Find(adId) is { } banner)
        {
            Forget(banner);
        }
    }

    public void OnAdExecuted(string adId, bool success) => Find(adId)?.OnBannerExecuted(success);

    protected override Banner MakeAd(string id, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(id, localHostAssetUrl, localContentAssetUrl, info);
}
