using Engine;
using Maltrove.Utility;

namespace Maltrove.Web;

/// <summary>
/// The download of one address into one local file. It ends once, with <see cref="Succeded"/> or <see cref="Failed"/>,
/// each followed by <see cref="Executed"/>. A download that reports no progress for longer than the client's time-out,
/// or that runs longer than its <see cref="TimeLimit"/> in all, is cancelled by a watch that counts on the engine's
/// real-time clock; one larger than <see cref="MaximumSize"/> fails.
/// </summary>
/// <remarks>
/// Start it on the main thread. Its fields are set on the reporting thread before the events are raised; with
/// <see cref="DispatchEventsInMainThread"/> the handlers run on the main thread, in the order raised.
/// </remarks>
public sealed class FileDownloadRequest
{
    internal const int WatchStepMilliseconds = 500;
    private const int MaximumFileNameBytes = 255;

    private readonly string fileUrl;
    private readonly string destinationPath;
    private readonly CoreWebClient request = new();

    // A destination given relative to an app folder is checked to stay in it when the download starts.
    private readonly (string RelativePath, TargetDirectory Folder)? destinationFolder;

    // The engine whose main thread gets the events: the pool threads that report may have served another.
    private readonly GameEngine? engine = GameEngine.Current;
    private int progressed;
    private int finished;
    private int timeLimit;
    private bool completed;

    public FileDownloadRequest(string fileUrl, string destinationPath)
        : this(fileUrl, destinationPath, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        this.destinationPath = destinationPath;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
        request.Timeout = timeout;
        request.DownloadProgressChanged += OnClientProgress;
        request.DownloadFileCompleted += OnClientCompleted;
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory)
        : this(fileUrl, destinationPath, targetDirectory, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, FileUtility.GetGlobalPathToFile(destinationPath, targetDirectory), timeout)
    {
        destinationFolder = (destinationPath, targetDirectory);
    }

    /// <summary>Downloads into the folder under the address's last path segment.</summary>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory)
        : this(fileUrl, targetDirectory, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, GetFileName(fileUrl), targetDirectory, timeout)
    {
    }

    public event Action<float>? DownloadProgressChangedTo;

    public event Action? DownloadProgressChanged;

    public event Action? Succeded;

    public event Action? Failed;

    /// <summary>Raised after either result.</summary>
    public event Action? Executed;

    public static bool DispatchEventsToMainThreadByDefault { get; set; }

    public string FileUrl => fileUrl;

    public string DestinationPath => destinationPath;

    public float DownloadProgress { get; private set; }

    public bool OverwriteIfExists { get; set; }

    public bool Completed
    {
        get => Volatile.Read(ref completed);
        private set => Volatile.Write(ref completed, value);
    }

    /// <summary>The failure text; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>A <see cref="FileDownloaderStatusCode"/>; 0 until a result.</summary>
    public int StatusCode { get; private set; }

    public bool DispatchEventsInMainThread { get; set; }

    /// <summary>
    /// Milliseconds the whole download may take, however steadily it progresses (a server that drips a byte at a time
    /// would otherwise hold it for ever); 0, the default, for no limit. A negative value is ignored.
    /// </summary>
    public int TimeLimit
    {
        get => timeLimit;
        set
        {
            if (value >= 0)
            {
                timeLimit = value;
            }
        }
    }

    /// <summary>The largest file the download may write, in bytes (512 MiB unless set); a larger answer fails it.</summary>
    public long MaximumSize
    {
        get => request.MaxDownloadSize;
        set => request.MaxDownloadSize = value;
    }

    internal int Timeout => request.Timeout;

    internal CoreWebClient Client => request;

    /// <summary>
    /// The file name an address's last path segment gives, made safe: control characters and back-slashes become
    /// "_", and it is cut to 255 bytes. An address that names no file is refused.
    /// </summary>
    public static string GetFileName(string fileUrl)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        var name = FileNames.MakeSafe(fileUrl[(fileUrl.LastIndexOf('/') + 1)..], MaximumFileNameBytes);
        if (name.Length == 0 || name == "." || name == "..")
        {
            throw new ArgumentException($"The address \"{fileUrl}\" names no file to download into.", nameof(fileUrl));
        }

        return name;
    }

    /// <summary>Checks the destination, starts the download and returns at once; an occupied destination fails inside the call.</summary>
    public void StartDownload()
    {
        if (destinationFolder is { } relative && FileUtility.GetCheckedPathToFile(relative.RelativePath, relative.Folder) is null)
        {
            Fail($"Destination target path ({destinationPath}) leads out of its folder.", FileDownloaderStatusCode.FileSaveFailed);
            return;
        }

        if (!OverwriteIfExists && File.Exists(destinationPath))
        {
            Fail($"Destination target file ({destinationPath}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }

        try
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(destinationPath));
            if (!string.IsNullOrEmpty(parent))
            {
                Directory.CreateDirectory(parent);
            }

            DownloadWatch.Watch(this);
            request.DownloadFileAsync(fileUrl, destinationPath, OverwriteIfExists);
        }
        catch (IOException e) when (FileUtility.IsDiskFull(e))
        {
            FailForFullDisk();
        }
    }

    /// <summary>Asks the client to cancel; the result arrives as a cancellation. Without a running download nothing happens.</summary>
    public void CancelDownload() => request.CancelAsync();

    /// <summary>Takes the progress mark the watch counts from; true when progress came since the last call.</summary>
    internal bool TakeProgressMark() => Interlocked.Exchange(ref progressed, 0) != 0;

    internal bool IsFinished => Volatile.Read(ref finished) != 0;

    /// <summary>No progress for too long: the client's later report is detached, so only this result is raised.</summary>
    internal void TimeOut()
    {
        request.DownloadFileCompleted -= OnClientCompleted;
        request.CancelAsync();
        Fail(FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.Timeout)!, FileDownloaderStatusCode.Timeout);
    }

    private void OnClientProgress(int percentage)
    {
        Volatile.Write(ref progressed, 1);
        if (percentage >= 0)
        {
            DownloadProgress = percentage / 100f;
        }

        Raise(DownloadProgressChanged);
        var handlers = DownloadProgressChangedTo;
        if (handlers is not null)
        {
            var value = DownloadProgress;
            Dispatch(() => handlers(value));
        }
    }

    private void OnClientCompleted(string? error, bool cancelled)
    {
        if (cancelled)
        {
            Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
            return;
        }

        if (error is null)
        {
            if (!TryFinish())
            {
                return;
            }

            StatusCode = FileDownloaderStatusCode.Success;
            Completed = true;
            Raise(Succeded);
            Raise(Executed);
            return;
        }

        var details = request.LastError?.Exception?.ToString() ?? error;
        switch (request.LastError?.Error)
        {
            case WebErrorKind.DiskFull:
                FailForFullDisk();
                break;
            case WebErrorKind.FileSave:
                Fail($"Unhandled IO exception during file download.\n{details} ", FileDownloaderStatusCode.FileSaveFailed);
                break;
            case WebErrorKind.InvalidRequest:
                Fail($"Unhandled exception during file download.\n{details} ", FileDownloaderStatusCode.FileSaveFailed);
                break;
            case WebErrorKind.FileExists:
                Fail($"Destination target file ({destinationPath}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", FileDownloaderStatusCode.FileAlreadyExist);
                break;
            default:
                Fail(error, FileDownloaderStatusCode.AnalyzeHttpStatusCode(request.StatusCode));
                break;
        }
    }

    private void FailForFullDisk()
    {
        Log.Error("Can't start download, because disk is full");
        Fail("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
    }

    private void Fail(string text, int code)
    {
        if (!TryFinish())
        {
            return;
        }

        Error = text;
        StatusCode = code == FileDownloaderStatusCode.Success ? FileDownloaderStatusCode.UnknownError : code;
        Completed = true;
        Raise(Failed);
        Raise(Executed);
    }

    /// <summary>Claims the one result; false when a result was given already. <see cref="Completed"/> follows the result's fields.</summary>
    private bool TryFinish() => Interlocked.Exchange(ref finished, 1) == 0;

    private void Raise(Action? handlers)
    {
        if (handlers is not null)
        {
            Dispatch(handlers);
        }
    }

    private void Dispatch(Action call)
    {
        if (DispatchEventsInMainThread)
        {
            ThreadUtility.ExecuteOnMainThread(engine, call);
        }
        else
        {
            call();
        }
    }
}
