/*
 * Forwards each call to the manager it is given and keeps no state of its own.
 */
namespace Maltrove.CrossPromo;

/// <summary>The service's download manager as the placement queues use it.</summary>
internal sealed class CreativeDownloads(AssetsDownloadManager manager) : ICreativeDownloads
{
    public int MaximumActiveDownloads
    {
        get => manager.MaximumActiveDownloads;
        // Raising the limit starts nothing by itself; waiting requests move on at the next ask or
        // finished download.
        set => manager.MaximumActiveDownloads = value;
    }

    public bool IsQueued(string assetUrl) => manager.IsQueued(assetUrl);

    public bool IsFailed(string assetUrl) => manager.IsFailed(assetUrl);

    /// <summary>
    /// When the file has already arrived, the element's path is set before this returns.
    /// </summary>
    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority) =>
        manager.QueueAssetDownload(remoteUrl, isContent, element, priority);

    public void StopAllDownloads() => manager.StopAllDownloads();
}
