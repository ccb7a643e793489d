/*
 * Numbers the outcomes of an asset request, gives each its text and translates file-download codes
 * into this numbering. Both switches are plain lookups without state, and they differ on a code
 * they don't list: GetMessage gives null, AnalyzeFileDownloaderStatusCode gives UnknownError.
 */
using Maltrove.Web;

namespace Maltrove.Assets;

/// <summary>The status codes of asset requests, with their texts.</summary>
public static class AssetsRequestStatusCode
{
    /// <summary>
    /// Also the value of a StatusCode nobody has set, so 0 alone doesn't prove success: check
    /// IsDone and IsSuccessful too. The bundle loader reads 0 as "no error recorded yet" when it
    /// ends an unfinished load.
    /// </summary>
    public const int Success = 0;
    public const int UnknownError = 1;
    public const int ResourceSaveFailed = 100;
    public const int NoSpaceOnDisk = 101;
    public const int ResourceLoadFailed = 200;
    public const int BadWebRequest = 400;
    public const int WebRequestCanceled = 401;
    public const int AlreadyDownloading = 402;
    /// <summary>
    /// Set on a cancel or a stop of the services; no file-download code is translated to it.
    /// </summary>
    public const int ClientClosedRequest = 499;
    public const int ServerError = 500;

    public static string? GetMessage(int code) => code switch
    {
        Success => "Loading the resource has loaded successfully.",
        UnknownError => "Unknown assets request error.",
        ResourceSaveFailed => "Unknown error while saving the resource on disk.",
        NoSpaceOnDisk => "Not enough space on disk to save the resource.",
        ResourceLoadFailed => "Unknown error while loading the resource to memory.",
        BadWebRequest => "Invalid web request. Check settings of the resource variant in the config.",
        WebRequestCanceled => "Web request has been cancelled.",
        AlreadyDownloading => "Already downloading the assets resource by another request.",
        ClientClosedRequest => "Client closed the request.",
        ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>The asset code of a file-download code; a time-out has no code of its own here.</summary>
    public static int AnalyzeFileDownloaderStatusCode(int code) => code switch
    {
        FileDownloaderStatusCode.Success => Success,
        FileDownloaderStatusCode.FileSaveFailed or FileDownloaderStatusCode.FileAlreadyExist => ResourceSaveFailed,
        FileDownloaderStatusCode.NoSpaceOnDisk => NoSpaceOnDisk,
        FileDownloaderStatusCode.BadWebRequest => BadWebRequest,
        FileDownloaderStatusCode.WebRequestCanceled => WebRequestCanceled,
        FileDownloaderStatusCode.ServerError => ServerError,
        _ => UnknownError,
    };
}
