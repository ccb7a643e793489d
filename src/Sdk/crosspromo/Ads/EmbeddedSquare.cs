using Engine;
using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The cross-promotion ad the app draws itself: a local video played into the caller's texture on a player added to
/// the caller's host object. At a video's end or on a click it can move on to the next ready square of its
/// placement, in the same object.
/// </summary>
/// <remarks>
/// <see cref="Show(Texture2D, GameObject, Action{EmbeddedSquare})"/> may be called from any thread; the show step, the
/// player's teardown and the video's end always run on the main thread of the engine the square was made on.
/// <see cref="Click"/> handles one click at a time, from the start of its click chain to its end.
/// </remarks>
public sealed class EmbeddedSquare : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    private readonly GameEngine? engine;
    private string assetUrl;
    private bool isVideo;
    private DisplayedAdInfo currentlyDisplayedAdInfo;
    private volatile bool isDestroyed;
    private VideoPlayer? videoPlayer;
    private GameObject? hostObject;
    private Texture2D? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    private Task? currentClickTask;

    internal EmbeddedSquare(string assetUrl, bool isVideo, DisplayedAdInfo info)
    {
        this.assetUrl = assetUrl;
        this.isVideo = isVideo;
        currentlyDisplayedAdInfo = info;
        engine = GameEngine.Current;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public bool AutoExecuteImpression { get; set; } = true;

    public bool AutoDisplayNextCreation { get; set; } = true;

    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>The local video file playing now.</summary>
    public string AssetUrl => assetUrl;

    public bool IsVideo => isVideo;

    public DisplayedAdInfo CurrentlyDisplayedAdInfo => currentlyDisplayedAdInfo;

    public bool IsDestroyed => isDestroyed;

    /// <summary>The player on the host object, once the show step ran and until the square hides.</summary>
    public VideoPlayer? VideoPlayer => videoPlayer;

    /// <summary>Whether a click's chain is running, so further clicks are ignored.</summary>
    internal bool IsClickRunning => Volatile.Read(ref currentClickTask) is not null;

    /// <summary>Plays the square's video into <paramref name="targetTexture"/> on a player added to <paramref name="host"/>.</summary>
    public void Show(Texture2D targetTexture, GameObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }

        if (hideElementDisplayingAdHandler is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(hideElementDisplayingAdHandler)));
            return;
        }

        if (host == null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(host)));
            return;
        }

        if (targetTexture == null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(targetTexture)));
            return;
        }

        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        hostObject = host;
        renderTexture = targetTexture;
        OnMainThread(ShowStep);
    }

    /// <summary>Always refused: the square needs a texture and a host object to play into.</summary>
    public void Show() =>
        Exceptions.Throw(new NotSupportedException(
            "Show() is not supported for the embedded square. Use Show(targetTexture, host, hideElementDisplayingAdHandler) with a render texture and a host object."));

    public void Click()
    {
        try
        {
            if (!CanBeUsed() || Volatile.Read(ref currentClickTask) is not null)
            {
                return;
            }

            var info = currentlyDisplayedAdInfo;
            var service = Core.GetService<CrossPromoService>();
            if (service is not null)
            {
                // Claimed before the chain starts, so a second click on another thread finds it taken.
                var claim = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (Interlocked.CompareExchange(ref currentClickTask, claim.Task, null) is not null)
                {
                    return;
                }

                _ = WaitForClick(service.ExecuteClickAsync(AdUnit.EmbeddedSquare, info), claim);
            }

            Clicked?.Invoke();
            var behaviour = service?.GetAdUnitConfiguration(AdUnit.EmbeddedSquare) is EmbeddedSquareAdUnitConfiguration config
                ? config.behaviourOnClick
                : EmbeddedSquareBehaviourOnClick.ShowNextVideo;
            switch (behaviour)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    Next();
                    break;
                default:
                    Exceptions.Throw(new ArgumentOutOfRangeException(nameof(behaviour), behaviour, null));
                    break;
            }
        }
#pragma warning disable CA1031 // a click never fails its caller
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    /// <summary>Stops and removes the video and ends the square; it refuses every operation from then on.</summary>
    public void Hide()
    {
        if (!CanBeUsed())
        {
            return;
        }

        isDestroyed = true;
        OnMainThread(HideStep);
    }

    public void Destroy() => Hide();

    /// <summary>Starts an impression, unless the show step counts each video by itself.</summary>
    public void Impress()
    {
        if (CanBeUsed() && !AutoExecuteImpression)
        {
            StartImpression();
        }
    }

    /// <summary>Plays the next ready square of this placement in this object, or hides when there is none.</summary>
    public void Next()
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }

        var service = Core.GetService<CrossPromoService>();
        if (service?.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.placementIdentifier) is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            OnMainThread(ShowStep);
            return;
        }

        Hide();
    }

    public void OnNoAdAvailable() => Hide();

    private void ShowStep()
    {
        // A hide may have come between the call and this frame.
        if (isDestroyed || hostObject == null)
        {
            return;
        }

        if (videoPlayer == null)
        {
            videoPlayer = hostObject.AddComponent<VideoPlayer>();
        }

        var player = videoPlayer;
        player.TargetTexture = renderTexture;
        player.AudioOutputMode = VideoAudioOutputMode.None;
        player.LoopPointReached -= OnLoopPointReached;
        player.LoopPointReached += OnLoopPointReached;
        player.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;

        // Stopped first, so the same file (the only ready square) plays again from its start.
        player.Stop();
        player.Url = assetUrl;
        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + currentlyDisplayedAdInfo.promotedAppId + ".");
        if (AutoExecuteImpression)
        {
            StartImpression();
        }
    }

    private void OnLoopPointReached(VideoPlayer player)
    {
        if (engine is not null && !engine.MainThread.IsMainThread)
        {
            engine.MainThread.Post(() => OnLoopPointReached(player));
            return;
        }

        player.LoopPointReached -= OnLoopPointReached;
        if (AutoDisplayNextCreation)
        {
            Next();
        }
        else if (!LoopCreationInManualMode)
        {
            Hide();
        }
    }

    private void HideStep()
    {
        if (videoPlayer != null)
        {
            videoPlayer.LoopPointReached -= OnLoopPointReached;
            videoPlayer.Stop();
            EngineObject.Destroy(videoPlayer);
        }

        videoPlayer = null;
        hideElementDisplayingAd?.Invoke(this);
        hostObject = null;
        renderTexture = null;
        Hidden?.Invoke();
        Hidden = null;
        hideElementDisplayingAd = null;
    }

    private void StartImpression()
    {
        if (Core.GetService<CrossPromoService>() is { } service)
        {
            _ = service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
        }
    }

    private async Task WaitForClick(Task chain, TaskCompletionSource claim)
    {
        await chain.ConfigureAwait(false);
        _ = Interlocked.CompareExchange(ref currentClickTask, null, claim.Task);
        claim.SetResult();
    }

    /// <summary>Runs <paramref name="step"/> now on the main thread, else hands it to the main thread's next drain.</summary>
    private void OnMainThread(Action step)
    {
        if (engine is null ? ThreadUtility.IsMainThread : engine.MainThread.IsMainThread)
        {
            step();
            return;
        }

        ThreadUtility.ExecuteOnMainThread(engine, step);
    }

    private bool CanBeUsed()
    {
        if (!isDestroyed)
        {
            return true;
        }

        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }
}
