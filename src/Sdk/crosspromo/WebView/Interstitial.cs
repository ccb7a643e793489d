namespace Maltrove.CrossPromo;

/// <summary>The full-screen cross-promotion ad, shown by the plug-in's "WebViewInterstitial"; one show per ad.</summary>
public sealed class Interstitial : WebViewAd
{
    public const string PluginClass = "WebViewInterstitial";

    public Interstitial(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    protected override AdUnit Unit => AdUnit.Interstitial;

    /// <summary>Shows, then registers a new listener. Nothing is raised to the caller: a refusal or failure is logged.</summary>
    public override void Show() => ShowFullScreen("interstitial", PluginClass, "ShowInterstitial", InterstitialController.HandleAdEvent);

    /// <summary>Raises <see cref="WebViewAd.Hidden"/>, then the ad is destroyed; the plug-in is not told.</summary>
    public override void Hide()
    {
        RaiseHidden();
        MarkDestroyed();
    }

    public override void Destroy() => MarkDestroyed();

    public void OnAdExecuted(bool success) => OnShowResult(success);
}
