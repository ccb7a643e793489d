namespace Maltrove.CrossPromo;

/// <summary>The download manager's record of one creative address and the queue entries waiting for its file.</summary>
public sealed class AssetRequest
{
    public AssetRequest(string remoteUrl, bool isContent)
    {
        this.remoteUrl = remoteUrl;
        this.isContent = isContent;
    }

    public string remoteUrl;

    /// <summary>The downloaded file's path; empty until the download has succeeded.</summary>
    public string localUrl = "";

    /// <summary>Whether the first asker wanted a content creative (true) or a host page (false).</summary>
    public bool isContent;

    /// <summary>Set when the download starts; never cleared.</summary>
    public bool isBeingDownloaded;

    /// <summary>Set when the download failed: the address is not fetched again while the manager lives.</summary>
    public bool hasFailed;

    /// <summary>The entries waiting for this file, in the order they asked (an entry that asks again is in it again).</summary>
    public List<AdData> elements = [];
}
