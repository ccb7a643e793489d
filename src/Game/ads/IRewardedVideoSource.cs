namespace Tolm.Ads;

/// <summary>
/// Where <see cref="AdManager"/> gets its ads. <see cref="SDKManager"/> wires in the SDK facade
/// (<see cref="FacadeAdSource"/>); before that <see cref="NoRewardedVideoSource"/> answers "no video", and tests swap
/// in a source of their own.
/// </summary>
/// <remarks>Main thread only: a source calls back on the main thread.</remarks>
public interface IRewardedVideoSource
{
    /// <summary>Whether a video for the placement can be shown now.</summary>
    bool IsRewardedReady(string placement);

    /// <summary>
    /// Shows the placement's video. <paramref name="onDisplayed"/> runs when it begins to display;
    /// <paramref name="onClosed"/> runs once when it ends, with true when the reward was earned (false: cancelled or failed).
    /// </summary>
    void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed);

    /// <summary>Whether an interstitial for the placement can be shown now; a source without interstitials never has one.</summary>
    bool IsInterstitialReady(string placement) => false;

    /// <summary>Shows the placement's interstitial; <paramref name="onClosed"/> runs once when it ends.</summary>
    void ShowInterstitial(string placement, Action onClosed) => onClosed();

    /// <summary>
    /// Shows the placement's interstitial: <paramref name="onDisplayed"/> when it is on screen, then
    /// <paramref name="onEnded"/> once, with true when it closed after showing and false when it failed.
    /// </summary>
    void ShowInterstitial(string placement, Action onDisplayed, Action<bool> onEnded)
    {
        ArgumentNullException.ThrowIfNull(onDisplayed);
        ArgumentNullException.ThrowIfNull(onEnded);
        onDisplayed();
        ShowInterstitial(placement, () => onEnded(true));
    }
}
