namespace Tolm.Ads;

/// <summary>The source in place while no ad network is wired: never a video ready; a show fails at once.</summary>
public sealed class NoRewardedVideoSource : IRewardedVideoSource
{
    public bool IsRewardedReady(string placement) => false;

    public void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        onClosed(false);
    }
}
