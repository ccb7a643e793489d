namespace Maltrove.CrossPromo;

/// <summary>
/// The common part of the four unit controllers: the placement queues, replaced whole by each ad list, and the
/// availability and impression steps over them.
/// </summary>
/// <remarks>
/// A new placement map is built aside and published by one swap, so a pick on another thread sees either the old
/// queues or the new ones, never a half-filled map.
/// </remarks>
public abstract class AdUnitControllerBase : IAdUnitController
{
    private volatile Dictionary<string, AdQueue> queues = [];
    private volatile bool available;

    /// <summary>The service the queues ask for the filter, the unit's settings and the download manager.</summary>
    internal IPlacementQueueOwner? Owner { get; set; }

    protected IReadOnlyDictionary<string, AdQueue> placementQueues => queues;

    public bool IsAvailable
    {
        get => available;
        protected set => available = value;
    }

    public abstract AdUnit SupportedAdUnit { get; }

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var unit = SupportedAdUnit.ToString();
        Log.InfoFormat(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[CP] Received waterfalls for {0}. Entries: {{0}}", unit), entries.Count);
        var map = new Dictionary<string, AdQueue>();
        var order = new List<AdQueue>();
        foreach (var entry in entries)
        {
            var placement = entry.targetPlacement ?? "";
            if (!map.TryGetValue(placement, out var queue))
            {
                queue = new AdQueue(placement, Owner);
                map.Add(placement, queue);
                order.Add(queue);
            }

            queue.Add(entry.ToAdData());
        }

        queues = map;
        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", unit);
        var inAdvance = Owner?.GetAdUnitConfiguration(SupportedAdUnit)?.adsDownloadedInAdvance ?? 0;
        foreach (var queue in order)
        {
            queue.StartDownloadingAssets(inAdvance);
        }

        IsAvailable = true;
    }

    public bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && FindQueue(placement)?.GetNextReadyQueueElement(false, true) is not null;

    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(placement)));
            return;
        }

        FindQueue(placement)?.Advance();
    }

    /// <summary>The queue of <paramref name="placement"/>, for tests and diagnostics.</summary>
    internal AdQueue? QueueOf(string placement) => FindQueue(placement);

    /// <summary>The entry the next ad of <paramref name="placement"/> is made from, or none.</summary>
    protected AdData? NextReadyEntry(string placement, bool requireHostContent, bool requireAssetContent) =>
        FindQueue(placement)?.GetNextReadyQueueElement(requireHostContent, requireAssetContent);

    /// <summary>The queue of <paramref name="placement"/>, or none while the unit is unavailable or has no such placement.</summary>
    protected AdQueue? FindQueue(string placement) =>
        IsAvailable && placement is not null && queues.TryGetValue(placement, out var queue) ? queue : null;
}
