namespace Maltrove.CrossPromo;

/// <summary>
/// The interstitial unit: makes interstitials from entries whose page and video are both on the device, keeps the
/// live ones by id, and turns the plug-in's events into calls on them.
/// </summary>
public class InterstitialController : WebViewAdUnitController<Interstitial>
{
    private static readonly RegisteredController<InterstitialController> Registered = new();

    /// <summary>The controller that takes the plug-in's interstitial events, between its start and stop.</summary>
    public static InterstitialController? controller => Registered.Value;

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    /// <summary>The plug-in's interstitial event, on the main thread.</summary>
    public static void HandleAdEvent(string adId, string eventId, string? data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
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
            case "shown":
                current.OnAdExecuted(adId, ReadFlag(data));
                break;
            default:
                LogUnrecognized(eventId, " for interstitial with id ", adId, data);
                break;
        }
    }

    public override void Initialize() => Registered.Set(this);

    public override void Deinitialize() => Registered.Clear(this);

    public void OnAdClicked(string adId) =>
        WithAd(adId, static ad => ad.Click(), "Received a 'clicked' event for interstitial which is no longer available.");

    /// <summary>The plug-in closed the ad: <see cref="WebViewAd.Hidden"/>, then it is destroyed and leaves the table.</summary>
    public void OnAdHidden(string adId) =>
        WithAd(adId, static ad => ad.Hide(), "Received a 'hidden' event for interstitial which is no longer available.");

    public void OnAdExecuted(string adId, bool success) =>
        WithAd(adId, ad => ad.OnAdExecuted(success), "Received an 'executed' event for interstitial which is no longer available.");

    protected override Interstitial MakeAd(string id, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(id, localHostAssetUrl, localContentAssetUrl, info);
}
