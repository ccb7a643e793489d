namespace Maltrove.CrossPromo;

/// <summary>
/// The cross-promotion banner, shown by the plug-in's "WebViewBanner". Unlike the full-screen ads it can be shown,
/// hidden and shown again; it counts one impression however often it shows.
/// </summary>
public sealed class Banner : WebViewAd
{
    public const string PluginClass = "WebViewBanner";

    public Banner(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    protected override AdUnit Unit => AdUnit.Banner;

    /// <summary>Registers a new listener, then shows; a destroyed banner's refusal reaches the caller when errors are thrown.</summary>
    public override void Show()
    {
        if (!CanBeUsed())
        {
            return;
        }

        ShowThroughPlugin("banner", PluginClass, "ShowBanner", listenerFirst: true, BannerController.HandleAdEvent);
    }

    /// <summary>Hides the strip and raises <see cref="WebViewAd.Hidden"/>; the banner stays usable.</summary>
    public override void Hide()
    {
        Log.Info("[CP] Hide banner");
        CallPlugin(PluginClass, "HideBanner");
        RaiseHidden();
    }

    public override void Destroy()
    {
        MarkDestroyed();
        CallPlugin(PluginClass, "UnloadBanner");
    }

    /// <summary>Destroyed without unloading: the plug-in already shows another banner in its place.</summary>
    public void DestroyInternal() => MarkDestroyed();

    public void OnBannerExecuted(bool success) => OnShowResult(success);
}
