namespace Maltrove.CrossPromo;

/// <summary>What a placement queue asks of the creative download manager.</summary>
/// <remarks>Called under a queue's lock; an implementation never takes a queue's lock.</remarks>
public interface ICreativeDownloads
{
    /// <summary>How many downloads may run at once.</summary>
    int MaximumActiveDownloads { get; set; }

    /// <summary>Drops the waiting requests; running ones finish and still deliver.</summary>
    void StopAllDownloads();

    /// <summary>Whether a request for exactly this address still waits to start.</summary>
    bool IsQueued(string assetUrl);

    /// <summary>Whether the file at this address failed to arrive; such a request stays failed for the manager's life.</summary>
    bool IsFailed(string assetUrl);

    /// <summary>Asks for the file on behalf of <paramref name="element"/>; lower priorities start earlier.</summary>
    void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority);
}
