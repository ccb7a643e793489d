namespace Maltrove.CrossPromo;

/// <summary>
/// One placement's entries in list order with a round-robin position. A pick never moves the position past the entry
/// it yields; only an impression does. Entries found waiting for their creatives are remembered and yielded first once
/// they are ready.
/// </summary>
/// <remarks>
/// Safe from any thread: everything runs under <c>queueLock</c>, which is taken before the download manager's own lock
/// and never the other way round.
/// </remarks>
public sealed class AdQueue
{
    private const int DownloadPriority = 2;

    private readonly IPlacementQueueOwner? owner;
    private readonly List<int> notReadyElements = [];
    private readonly HashSet<(AdData Entry, string Url)> attached = [];
    private readonly Lock queueLock = new();
    private int currentAdIndex;
    private volatile bool isAnyAdReady;

    internal AdQueue(string placementId, IPlacementQueueOwner? owner)
    {
        this.placementId = placementId;
        this.owner = owner;
    }

    public string placementId { get; }

    public List<AdData> queue { get; } = [];

    internal int CurrentAdIndex
    {
        get
        {
            lock (queueLock)
            {
                return currentAdIndex;
            }
        }
    }

    internal IReadOnlyList<int> NotReadyElements
    {
        get
        {
            lock (queueLock)
            {
                return [.. notReadyElements];
            }
        }
    }

    internal void Add(AdData data)
    {
        lock (queueLock)
        {
            queue.Add(data);
        }
    }

    /// <summary>The entry to show next, or none while no entry is ready.</summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        if (!isAnyAdReady)
        {
            lock (queueLock)
            {
                for (var i = 0; i < queue.Count && !isAnyAdReady; i++)
                {
                    isAnyAdReady = IsReady(i, requireHostContent, requireAssetContent, false);
                }
            }

            if (!isAnyAdReady)
            {
                return null;
            }
        }

        lock (queueLock)
        {
            if (currentAdIndex >= queue.Count)
            {
                currentAdIndex = 0;
            }

            for (var n = 0; n < notReadyElements.Count; n++)
            {
                var index = notReadyElements[n];
                if (IsReady(index, requireHostContent, requireAssetContent, false))
                {
                    notReadyElements.RemoveAt(n);
                    return queue[index];
                }
            }

            if (queue.Count == 0)
            {
                return null;
            }

            for (var visited = 0; visited < queue.Count; visited++)
            {
                if (!notReadyElements.Contains(currentAdIndex) && IsReady(currentAdIndex, requireHostContent, requireAssetContent, true))
                {
                    return queue[currentAdIndex];
                }

                currentAdIndex = (currentAdIndex + 1) % queue.Count;
            }

            return null;
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>Queues the creatives of the first <paramref name="adsDownloadedInAdvance"/> entries that lack them.</summary>
    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int count;
        lock (queueLock)
        {
            count = queue.Count;
        }

        for (var i = 0; i < Math.Min(adsDownloadedInAdvance, count); i++)
        {
            QueueNextAdForDownload();
        }
    }

    public void Advance()
    {
        lock (queueLock)
        {
            currentAdIndex++;
        }

        QueueNextAdForDownload();
    }

    // The manager's IsQueued sees only waiting requests, so a creative already downloading is asked for again: its
    // request gains the entry once more and the walk stops there.
    private void QueueNextAdForDownload()
    {
        lock (queueLock)
        {
            if (owner?.Downloads is not { } downloads)
            {
                return;
            }

            foreach (var entry in queue)
            {
                if ((entry.ContentAssetReady && entry.HostAssetReady) || !CanShow(entry) || IsFailedCreative(entry, downloads))
                {
                    continue;
                }

                var queued = false;
                if (!entry.ContentAssetReady)
                {
                    queued = Ask(downloads, entry, entry.remoteContentAssetUrl, true);
                }

                if (!entry.HostAssetReady && Ask(downloads, entry, entry.remoteHostAssetUrl, false))
                {
                    return;
                }

                if (queued)
                {
                    return;
                }
            }
        }
    }

    // Asks for a creative unless it already waits; an entry that has not asked for a waiting file is still attached
    // to it, else a file another entry queued first would never reach this one. Only a new ask stops the walk.
    private bool Ask(ICreativeDownloads downloads, AdData entry, string url, bool isContent)
    {
        var waiting = downloads.IsQueued(url);
        if (!waiting || attached.Add((entry, url)))
        {
            attached.Add((entry, url));
            downloads.QueueAssetDownload(url, isContent, entry, DownloadPriority);
        }

        return !waiting;
    }

    // A failed creative is not fetched again in this process, so asking for it would only hold the walk at an entry
    // that can never become ready.
    private static bool IsFailedCreative(AdData entry, ICreativeDownloads downloads) =>
        (!entry.ContentAssetReady && downloads.IsFailed(entry.remoteContentAssetUrl))
        || (!entry.HostAssetReady && downloads.IsFailed(entry.remoteHostAssetUrl));

    private bool CanShow(AdData entry) => owner is not null && owner.CanShowAd(entry.FilterArgs());

    private bool IsReady(int index, bool requireHostContent, bool requireAssetContent, bool addToNotReady)
    {
        var entry = queue[index];
        if ((requireHostContent && string.IsNullOrEmpty(entry.remoteHostAssetUrl))
            || (requireAssetContent && string.IsNullOrEmpty(entry.remoteContentAssetUrl))
            || !CanShow(entry))
        {
            return false;
        }

        if (entry.ContentAssetReady && entry.HostAssetReady)
        {
            return true;
        }

        if (addToNotReady)
        {
            notReadyElements.Add(index);
        }

        return false;
    }
}
