using Tavrin.HyperCasual;

namespace Tolm.Ads;

/// <summary>
/// The ads of the SDK facade: readiness and shows go to <see cref="Pellum"/>, whose static events end them. Only the
/// latest show of each kind is answered; the facade does not say which show an event belongs to.
/// </summary>
/// <remarks>Main thread only. Create it once per engine: it subscribes to the facade's events for the engine's life.</remarks>
public sealed class FacadeAdSource : IRewardedVideoSource
{
    private Action? videoDisplayed;
    private Action<bool>? videoEnded;
    private Action? interstitialDisplayed;
    private Action<bool>? interstitialEnded;

    public FacadeAdSource()
    {
        Pellum.VideoDisplayEvent += () => Take(ref videoDisplayed)?.Invoke();
        Pellum.VideoSuccessEvent += () => EndVideo(true);
        Pellum.VideoCancelEvent += () => EndVideo(false);
        Pellum.VideoFailEvent += () => EndVideo(false);
        Pellum.InterstitialDisplayEvent += () => Take(ref interstitialDisplayed)?.Invoke();
        Pellum.InterstitialCloseEvent += () => EndInterstitial(true);
        Pellum.InterstitialFailEvent += () => EndInterstitial(false);
    }

    public bool IsRewardedReady(string placement) => Pellum.IsRewardedReady(placement, false);

    public void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed)
    {
        videoDisplayed = onDisplayed;
        videoEnded = onClosed;
        Pellum.ShowRewarded(placement);
    }

    public bool IsInterstitialReady(string placement) => Pellum.IsInterstitialReady(placement);

    public void ShowInterstitial(string placement, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        ShowInterstitial(placement, static () => { }, _ => onClosed());
    }

    public void ShowInterstitial(string placement, Action onDisplayed, Action<bool> onEnded)
    {
        interstitialDisplayed = onDisplayed;
        interstitialEnded = onEnded;
        Pellum.ShowInterstitial(placement);
    }

    private void EndVideo(bool rewarded)
    {
        videoDisplayed = null;
        Take(ref videoEnded)?.Invoke(rewarded);
    }

    private void EndInterstitial(bool closed)
    {
        interstitialDisplayed = null;
        Take(ref interstitialEnded)?.Invoke(closed);
    }

    private static T? Take<T>(ref T? slot)
        where T : class
    {
        var taken = slot;
        slot = null;
        return taken;
    }
}
