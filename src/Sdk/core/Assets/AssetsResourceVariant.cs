namespace Maltrove.Assets;

/// <summary>One file of a configured resource: where it lies on the server, the version required, an optional packed copy.</summary>
public sealed class AssetsResourceVariant
{
    public string identifier = "";

    /// <summary>The name of an asset bundle that may already be in memory.</summary>
    public string resourceName = "";

    public uint requiredVersion = 1;

    public string serverRelativePath = "";

    /// <summary>A server of its own, used when its url is set.</summary>
    public AssetsServerConfig customServerConfig = new();

    /// <summary>A copy packed in the app, relative to the packed folder.</summary>
    public string streamingAssetsPath = "";

    public uint versionInStreamingAssets = 1;

    /// <summary>The request downloading this variant now, or nothing.</summary>
    public AssetRequest? DownloadRequest { get; set; }

    public bool IsDownloading => DownloadRequest is not null;
}
