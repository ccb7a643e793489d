namespace Maltrove.Assets;

/// <summary>One load of a resource from the packed folder, the cache or the network.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string? Error { get; set; }

    /// <summary>An <see cref="AssetsRequestStatusCode"/>.</summary>
    int StatusCode { get; set; }

    float Progress { get; }

    void CancelDownload();
}
