using Engine;

namespace Maltrove.Web;

/// <summary>
/// The HTTP client of one file download, over the engine's <see cref="WebRequest"/>. It remembers the last answer and
/// the last error. <see cref="Timeout"/> is the allowed time without progress; the download's watch enforces it on
/// the engine's clock, so the request itself has no wall-clock limit.
/// </summary>
/// <remarks>Reports progress and completion on pool threads.</remarks>
public sealed class CoreWebClient
{
    private int timeout = 60000;
    private long maxDownloadSize = WebRequest.DefaultMaxDownloadSize;
    private volatile WebRequest? running;
    private volatile bool cancelRequested;

    /// <summary>Progress in percent (0 to 100), or -1 while the size is unknown.</summary>
    public event Action<int>? DownloadProgressChanged;

    /// <summary>The end of a download: the error text (none on success) and whether it was cancelled.</summary>
    public event Action<string?, bool>? DownloadFileCompleted;

    /// <summary>Milliseconds; a value below 1 is ignored.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            if (value >= 1)
            {
                timeout = value;
            }
        }
    }

    /// <summary>The largest file a download may write, in bytes; a larger answer fails the download. A value below 1 is ignored.</summary>
    public long MaxDownloadSize
    {
        get => maxDownloadSize;
        set
        {
            if (value >= 1)
            {
                maxDownloadSize = value;
            }
        }
    }

    public bool IsBusy => running is not null;

    public WebResponse? LastResponse { get; private set; }

    /// <summary>The last failure, as the engine reported it.</summary>
    public WebResponse? LastError { get; private set; }

    /// <summary>The status of the last answer, else of the answer the last error broke off, else 400.</summary>
    public int StatusCode => LastResponse is { StatusCode: > 0 } answer ? answer.StatusCode
        : LastError is { StatusCode: > 0 } failed ? failed.StatusCode
        : 400;

    /// <summary>Starts the download of <paramref name="url"/> into <paramref name="path"/> and returns at once.</summary>
    public void DownloadFileAsync(string url, string path, bool overwrite)
    {
        var request = new WebRequest("GET", url)
        {
            DownloadPath = path,
            OverwriteExisting = overwrite,
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxDownloadSize = maxDownloadSize,
        };
        running = request;
        cancelRequested = false;
        LastResponse = null;
        LastError = null;
        _ = Run(request);
    }

    /// <summary>Cancels the running download; its completion then reports a cancellation.</summary>
    public void CancelAsync()
    {
        if (running is { } request)
        {
            cancelRequested = true;
            request.Cancel();
        }
    }

    private async Task Run(WebRequest request)
    {
        var response = await request.SendAsync(new Progress(this)).ConfigureAwait(false);
        var error = Describe(response);
        if (error is null)
        {
            LastResponse = response;
        }
        else
        {
            LastError = response;
            if (response.Error == WebErrorKind.None)
            {
                LastResponse = response;
            }
        }

        running = null;

        // A transfer that breaks because it was cancelled is a cancellation, whatever error the break surfaced as.
        DownloadFileCompleted?.Invoke(error, response.Error == WebErrorKind.Cancelled || (error is not null && cancelRequested));
    }

    private static string? Describe(WebResponse response) => response.Error switch
    {
        WebErrorKind.None when response.IsSuccess => null,
        WebErrorKind.None => $"The remote server returned an error: ({response.StatusCode}).",
        _ => response.ErrorMessage ?? response.Error.ToString(),
    };

    private sealed class Progress(CoreWebClient client) : IProgress<WebProgress>
    {
        public void Report(WebProgress value)
        {
            var fraction = value.Fraction;
            client.DownloadProgressChanged?.Invoke(fraction < 0 ? -1 : (int)MathF.Round(fraction * 100));
        }
    }
}
