namespace Maltrove.Assets;

/// <summary>The ".meta" sidecar of a cached file: the version it was downloaded for, its Content-Type and the extension it was given.</summary>
public sealed class AssetMetadata
{
    public uint fileVersion;

    /// <summary>The Content-Type as received; null when the answer had none.</summary>
    public string? mimeType;

    /// <summary>The extension appended to the file name (".png" and the like), or "".</summary>
    public string fileExtension = "";

    public AssetMetadata()
    {
    }

    public AssetMetadata(uint fileVersion, string? mimeType, string fileExtension)
    {
        this.fileVersion = fileVersion;
        this.mimeType = mimeType;
        this.fileExtension = fileExtension;
    }
}
