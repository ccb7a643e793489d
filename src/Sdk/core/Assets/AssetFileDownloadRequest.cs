using System.Net;
using Engine;
using Maltrove.Utility;
using Maltrove.Web;

namespace Maltrove.Assets;

/// <summary>
/// Downloads one file into the cache: on success the file gets the extension of its Content-Type (temporary
/// resources only) and its sidecar; on failure the partial file and its sidecar are deleted. Results reach the
/// callbacks on the main thread, once.
/// </summary>
/// <remarks>
/// Only absolute https addresses, and http to this machine, are fetched; any other scheme (file: included) fails the
/// request. Start it from any thread.
/// </remarks>
public sealed class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    public const string RefusedAddressText = "Only https addresses, or http addresses of this machine, can be downloaded.";

    /// <summary>The extensions the cache gives files; nothing else is ever joined to a cache path.</summary>
    internal static readonly IReadOnlyList<string> KnownExtensions = [".mp4", ".html", ".png", ".gif", ".jpg"];

    private readonly FileDownloadRequest fileDownloadRequest;
    private readonly uint version;
    private readonly bool appendsExtension;
    private readonly GameEngine? engine = GameEngine.Current;
    private string relativeSavePath;
    private string? refusal;
    private bool downloadStarted;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;

    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
        : this(url, relativeSavePath, version, timeout, appendsExtension: true)
    {
    }

    /// <summary>Configured resources keep their cache path: their type is recorded in the sidecar only.</summary>
    internal AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout, bool appendsExtension)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(relativeSavePath);
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        this.appendsExtension = appendsExtension;
        fileDownloadRequest = new FileDownloadRequest(url, relativeSavePath, TargetDirectory.PersistentDataPath, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
        };
    }

    /// <summary>Bounds the download's whole time (milliseconds) and its file's size (bytes); set before the start.</summary>
    internal AssetFileDownloadRequest WithLimits(int timeLimit, long maximumSize)
    {
        fileDownloadRequest.TimeLimit = timeLimit;
        fileDownloadRequest.MaximumSize = maximumSize;
        return this;
    }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string DownloadedFileLocation { get; private set; } = "";

    public string? Error => refusal ?? fileDownloadRequest.Error;

    public string DestinationPath => FileUtility.GetGlobalPathToFile(relativeSavePath, TargetDirectory.PersistentDataPath);

    public string FileUrl => fileDownloadRequest.FileUrl;

    /// <summary>The extension a whole Content-Type value gives (exact, case-sensitive), or "".</summary>
    public static string GetExtensionForContentType(string? contentType) => contentType switch
    {
        "video/mp4" => ".mp4",
        "text/html" => ".html",
        "image/png" => ".png",
        "image/gif" => ".gif",
        "image/jpg" or "image/jpeg" => ".jpg",
        _ => "",
    };

    internal static bool IsKnownExtension(string? extension) => extension is not null && (extension.Length == 0 || KnownExtensions.Contains(extension));

    /// <summary>Absolute https addresses, and http to a loopback host.</summary>
    public static bool IsDownloadableAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)))));

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }

        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }

        downloadStarted = true;
        successCallback = downloadSucceeded;
        failureCallback = downloadFailed;
        if (!IsDownloadableAddress(FileUrl))
        {
            refusal = RefusedAddressText;
            Log.ErrorFormat("{0} Refused: {1}", RefusedAddressText, FileUrl);
            ThreadUtility.ExecuteOnMainThread(engine, () =>
            {
                if (Finish(false))
                {
                    StatusCode = AssetsRequestStatusCode.BadWebRequest;
                    failureCallback?.Invoke(this);
                }
            });
            return;
        }

        if (downloadProgressChangedTo is not null)
        {
            fileDownloadRequest.DownloadProgressChangedTo += downloadProgressChangedTo;
        }

        fileDownloadRequest.Succeded += OnDownloadSucceeded;
        fileDownloadRequest.Failed += OnDownloadFailed;
        fileDownloadRequest.StartDownload();
    }

    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>Ends the request once, with the wrapped download's code; false when it had ended already.</summary>
    internal bool Finish(bool success)
    {
        if (IsDone)
        {
            return false;
        }

        IsDone = true;
        IsSuccessful = success;
        StatusCode = AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode);
        return true;
    }

    private void OnDownloadSucceeded()
    {
        var contentType = fileDownloadRequest.Client.LastResponse?.GetHeader("Content-Type");
        var extension = appendsExtension ? GetExtensionForContentType(contentType) : "";
        try
        {
            Cache.CreateFileMeta(relativeSavePath, version, contentType, extension);
        }
        catch (InvalidOperationException)
        {
            Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", relativeSavePath, version);
            if (Finish(false))
            {
                // The download itself succeeded; the failure is the file's, not a success code.
                StatusCode = AssetsRequestStatusCode.ResourceSaveFailed;
                failureCallback?.Invoke(this);
            }

            return;
        }

        if (extension.Length > 0)
        {
            Cache.MoveReplacing(relativeSavePath, relativeSavePath + extension, TargetDirectory.PersistentDataPath);
            relativeSavePath += extension;
        }

        DownloadedFileLocation = relativeSavePath;
        if (Finish(true))
        {
            successCallback?.Invoke(this);
        }
    }

    private void OnDownloadFailed()
    {
        Cache.DeleteFile(relativeSavePath, true);
        if (Finish(false))
        {
            failureCallback?.Invoke(this);
        }
    }
}
