namespace Maltrove.Assets;

/// <summary>The download of one file into the asset cache, as its callers see it.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    /// <summary>An <see cref="AssetsRequestStatusCode"/>.</summary>
    int StatusCode { get; set; }

    string? Error { get; }

    /// <summary>The absolute path of the file; after success it carries the extension the file was given.</summary>
    string DestinationPath { get; }

    /// <summary>The final path relative to the persistent data folder, set by a download that succeeded.</summary>
    string DownloadedFileLocation { get; }

    string FileUrl { get; }

    void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed);

    void StartDownload();

    void CancelDownload();
}
