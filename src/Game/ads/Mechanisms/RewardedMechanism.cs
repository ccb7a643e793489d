using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tavrin.HyperCasual;

/// <summary>
/// Shows the facade's rewarded videos through the mediation provider and reports them through one set of events.
/// Without a provider, or without a ready video, a show fails at the end of the frame.
/// </summary>
/// <remarks>Main thread.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The mechanism's events carry no arguments or the placement.")]
public class RewardedMechanism : Behaviour
{
    private IAdsProvider? adsProvider;

    public event Action? VideoCachedSuccessfulEvent;

    public event Action? VideoCanceledEvent;

    public event Action? VideoClickEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action<string>? VideoDisplayEvent;

    /// <summary>The mediation provider; only the first one given is kept.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (!ProviderSlot.Take(ref adsProvider, value))
            {
                return;
            }

            value!.VideoCachedSuccessfulEvent += OnVideoCached;
            value.VideoCanceledEvent += OnVideoCanceled;
            value.VideoClickEvent += OnVideoClick;
            value.VideoSuccessEvent += OnVideoSuccess;
            value.VideoFailEvent += OnVideoFail;
            value.VideoDisplayEvent += OnVideoDisplay;
        }
    }

    public bool isInitialized { get; private set; }

    public virtual void Initialize() => isInitialized = true;

    /// <summary>Whether a video can be shown; <paramref name="withCP"/> is for cross-promotion videos, which this build does not have.</summary>
    public virtual bool IsRewardedReady(string placement, bool withCP) => adsProvider is not null && adsProvider.IsVideoAvailable(placement);

    public virtual bool IsRewardedShowed() => adsProvider is not null && adsProvider.IsVideoShowed();

    public virtual void ShowRewarded(string placement)
    {
        if (IsRewardedReady(placement, true))
        {
            adsProvider!.ShowVideo(placement);
            return;
        }

        StartCoroutine(FailAtEndOfFrame(placement));
    }

    internal void OnVideoCached() => VideoCachedSuccessfulEvent?.Invoke();

    internal void OnVideoCanceled() => VideoCanceledEvent?.Invoke();

    internal void OnVideoClick() => VideoClickEvent?.Invoke();

    internal void OnVideoSuccess() => VideoSuccessEvent?.Invoke();

    internal void OnVideoFail(string placement) => VideoFailEvent?.Invoke(placement);

    internal void OnVideoDisplay(string placement) => VideoDisplayEvent?.Invoke(placement);

    private IEnumerator FailAtEndOfFrame(string placement)
    {
        yield return new WaitForEndOfFrame();
        OnVideoFail(placement);
    }
}
