using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The cross-promotion ad that may earn a reward, shown by the plug-in's "WebViewRewarded". When it closes, the
/// plug-in says whether the reward is due; <see cref="GrantReward"/> holds that before either hidden event is raised.
/// </summary>
public sealed class Rewarded : WebViewAd
{
    public const string PluginClass = "WebViewRewarded";

    private Action<bool>? hiddenWithResult;
    private volatile bool grantReward;

    public Rewarded(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public event Action<bool>? HiddenWithResult
    {
        add => AtomicDelegate.Add(ref hiddenWithResult, value);
        remove => AtomicDelegate.Remove(ref hiddenWithResult, value);
    }

    public bool GrantReward
    {
        get => grantReward;
        set => grantReward = value;
    }

    protected override AdUnit Unit => AdUnit.Rewarded;

    /// <summary>Shows, then registers a new listener. Nothing is raised to the caller: a refusal or failure is logged.</summary>
    public override void Show() => ShowFullScreen("rewarded", PluginClass, "ShowRewarded", RewardedController.HandleAdEvent);

    /// <summary>Closed by the program: no reward.</summary>
    public override void Hide() => HideWithResult(false);

    /// <summary>Destroyed, the reward flag set, then <see cref="HiddenWithResult"/> and <see cref="WebViewAd.Hidden"/>.</summary>
    public void HideWithResult(bool grantReward)
    {
        MarkDestroyed();
        GrantReward = grantReward;
        hiddenWithResult?.Invoke(grantReward);
        RaiseHidden();
    }

    public override void Destroy() => MarkDestroyed();

    public void OnAdExecuted(bool success) => OnShowResult(success);
}
