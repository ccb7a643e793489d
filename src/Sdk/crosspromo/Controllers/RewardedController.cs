namespace Maltrove.CrossPromo;

/// <summary>
/// The rewarded unit: makes rewarded ads from entries whose page and video are both on the device, keeps the live
/// ones by id, and turns the plug-in's events into calls on them; the closing event carries the reward flag.
/// </summary>
public class RewardedController : WebViewAdUnitController<Rewarded>
{
    private static readonly RegisteredController<RewardedController> Registered = new();

    /// <summary>The controller that takes the plug-in's rewarded events, between its start and stop.</summary>
    public static RewardedController? controller => Registered.Value;

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    /// <summary>The plug-in's rewarded event, on the main thread.</summary>
    public static void HandleAdEvent(string adId, string eventId, string? data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                current.OnAdClicked(adId);
                break;
            case "OnAdHidden":
            case "hidden":
                current.OnAdHidden(adId, ReadFlag(data));
                break;
            case "shown":
                current.OnAdExecuted(adId, ReadFlag(data));
                break;
            default:
                LogUnrecognized(eventId, " for rewarded with id ", adId, data);
                break;
        }
    }

    public override void Initialize() => Registered.Set(this);

    public override void Deinitialize() => Registered.Clear(this);

    public void OnAdClicked(string adId) =>
        WithAd(adId, static ad => ad.Click(), "Received a 'clicked' event for rewarded which is no longer available.");

    /// <summary>The plug-in closed the ad: the reward flag, both hidden events, and the ad leaves the table.</summary>
    public void OnAdHidden(string adId, bool grantReward) =>
        WithAd(adId, ad => ad.HideWithResult(grantReward), "Received a 'hidden' event for rewarded which is no longer available.");

    public void OnAdExecuted(string adId, bool success) =>
        WithAd(adId, ad => ad.OnAdExecuted(success), "Received an 'executed' event for rewarded which is no longer available.");

    protected override Rewarded MakeAd(string id, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info) =>
        new(id, localHostAssetUrl, localContentAssetUrl, info);
}
