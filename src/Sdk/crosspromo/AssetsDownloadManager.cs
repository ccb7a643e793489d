using Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// Fetches cross-promotion creatives into the asset service's temporary cache, at most
/// <see cref="MaximumActiveDownloads"/> at a time, lowest priority first and equal priorities in the order asked.
/// Each address is downloaded once while the manager lives, and every entry that needs it gets the same local path.
/// </summary>
/// <remarks>
/// Any thread. One re-entrant lock guards the requests, the count and the queue's changes: a cached creative
/// reports success from inside the start call, on the same thread. Take a placement queue's lock before this one,
/// never the other way round.
/// </remarks>
public sealed class AssetsDownloadManager
{
    /// <summary>The version every creative is fetched for.</summary>
    public const uint CreativeVersion = 1;

    private readonly Lock requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly MinHeap<string> queue = new(StringComparer.Ordinal);
    private int activeDownloads;

    /// <summary>The limit of simultaneous downloads.</summary>
    public int MaximumActiveDownloads { get; set; } = 3;

    /// <summary>Downloads started and not yet reported back.</summary>
    public int ActiveDownloads
    {
        get
        {
            lock (requestLock)
            {
                return activeDownloads;
            }
        }
    }

    /// <summary>
    /// Asks for the file at <paramref name="remoteUrl"/> for <paramref name="element"/>: its content path
    /// (<paramref name="isContent"/>) or host path receives it. A file that arrived earlier is given at once.
    /// </summary>
    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        ArgumentNullException.ThrowIfNull(remoteUrl);
        ArgumentNullException.ThrowIfNull(element);
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (request.localUrl.Length > 0)
                {
                    SetPath(element, isContent, request.localUrl);
                }
                else if (!request.isBeingDownloaded && queue.TryGetPriority(remoteUrl, out var present))
                {
                    queue.UpdatePriority(remoteUrl, Math.Min(present, priority) * 0.5f);
                }
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent) { elements = [element] };
                requests.Add(remoteUrl, request);
                queue.Enqueue(remoteUrl, priority);
            }

            StartNextDownload();
        }
    }

    /// <summary>Whether a request for exactly this address waits to start; started or finished ones do not count.</summary>
    public bool IsQueued(string assetUrl) => queue.Contains(assetUrl);

    /// <summary>Whether this address's download failed; the manager never fetches it again, so its entries stay not ready.</summary>
    public bool IsFailed(string assetUrl)
    {
        lock (requestLock)
        {
            return requests.TryGetValue(assetUrl, out var request) && request.hasFailed;
        }
    }

    /// <summary>
    /// Empties the waiting queue; started downloads go on. The requests taken out are forgotten, so a later ask
    /// (a restarted service) fetches their files.
    /// </summary>
    public void StopAllDownloads()
    {
        lock (requestLock)
        {
            foreach (var (url, _) in queue.ToOrderedList())
            {
                requests.Remove(url);
            }

            queue.Clear();
        }
    }

    private static void SetPath(AdData element, bool isContent, string path)
    {
        if (isContent)
        {
            element.localContentAssetUrl = path;
        }
        else
        {
            element.localHostAssetUrl = path;
        }
    }

    private void StartNextDownload()
    {
        lock (requestLock)
        {
            if (activeDownloads >= MaximumActiveDownloads || queue.Count == 0 || Core.GetService<IAssetsService>() is not { } assets)
            {
                return;
            }

            activeDownloads++;
            var url = queue.Dequeue();
            var request = requests[url];
            request.isBeingDownloaded = true;
            assets.DownloadTemporaryResource(url, CreativeVersion, null, OnDownloadSucceeded, failed => OnDownloadFailed(request, failed));
        }
    }

    private void OnDownloadSucceeded(Maltrove.Assets.IAssetFileDownloadRequest result)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", result.FileUrl, result.DestinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(result.FileUrl, out var request))
            {
                request.localUrl = result.DestinationPath;
                foreach (var element in request.elements)
                {
                    SetPath(element, request.isContent, request.localUrl);
                }
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", result.FileUrl);
            }

            activeDownloads--;
            StartNextDownload();
        }
    }

    private void OnDownloadFailed(AssetRequest request, Maltrove.Assets.IAssetFileDownloadRequest? result)
    {
        lock (requestLock)
        {
            activeDownloads--;
            request.hasFailed = true;

            // An address the service refused before any request exists still names the request that failed.
            Log.ErrorFormat("[CP] Could not download asset {0}", result?.FileUrl ?? request.remoteUrl);
            StartNextDownload();
        }
    }
}
