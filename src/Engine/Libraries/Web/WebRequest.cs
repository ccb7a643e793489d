using System.Net;
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// One HTTP request of the SDK: GET or POST with headers and a body, redirects followed or not, an optional
/// download into a file with progress, time-outs and cancellation. Every request goes through the one shared
/// client (<see cref="WebClientHost"/>) with the platform's certificate checks.
/// </summary>
/// <remarks>
/// <see cref="SendAsync"/> runs on pool threads and never throws for network or server failures: they come back
/// as a <see cref="WebResponse"/> with <see cref="WebResponse.Error"/> set. <see cref="Send"/> hands the progress
/// and the result to the main thread of the engine current at the call.
/// </remarks>
public sealed class WebRequest
{
    /// <summary>The largest answer kept in memory unless a request says otherwise: 64 MiB.</summary>
    public const long DefaultMaxBodySize = 64L << 20;

    /// <summary>The largest download file unless a request says otherwise: 512 MiB, far above any creative or asset.</summary>
    public const long DefaultMaxDownloadSize = 512L << 20;

    // Headers that carry credentials, never sent on to another origin after a redirect.
    private static readonly string[] CredentialHeaders = ["Authorization", "Cookie", "Proxy-Authorization"];

    private CancellationTokenSource? running;
    private TimeSpan timeout = TimeSpan.FromSeconds(60);
    private TimeSpan? progressTimeout;
    private long maxBodySize = DefaultMaxBodySize;
    private long maxDownloadSize = DefaultMaxDownloadSize;

    public WebRequest(string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Method = method.ToUpperInvariant();
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>Request headers; content headers such as Content-Type go with the body.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Names of further headers (API keys, tokens) that, like Authorization, Cookie and Proxy-Authorization, are
    /// dropped when a redirect leads to another origin.
    /// </summary>
    public HashSet<string> OriginBoundHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);

    public byte[]? Body { get; set; }

    public string ContentType { get; set; } = "application/octet-stream";

    public bool FollowRedirects { get; set; } = true;

    public int MaxRedirects { get; set; } = 10;

    /// <summary>Time for the whole request, answer included; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set => timeout = CheckedTimeout(value, nameof(Timeout));
    }

    /// <summary>When set, the request times out after this long without a received byte.</summary>
    public TimeSpan? ProgressTimeout
    {
        get => progressTimeout;
        set => progressTimeout = value is { } span ? CheckedTimeout(span, nameof(ProgressTimeout)) : null;
    }

    /// <summary>The largest answer body kept in memory, counted after decompression; a larger one fails as <see cref="WebErrorKind.TooLarge"/>.</summary>
    public long MaxBodySize
    {
        get => maxBodySize;
        set => maxBodySize = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A size limit cannot be negative.");
    }

    /// <summary>The largest file a download may write, counted after decompression; a larger one fails as <see cref="WebErrorKind.TooLarge"/> and leaves no file.</summary>
    public long MaxDownloadSize
    {
        get => maxDownloadSize;
        set => maxDownloadSize = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A size limit cannot be negative.");
    }

    /// <summary>When set, a 2xx answer is written to this file (through a temporary file, moved into place at the end).</summary>
    public string? DownloadPath { get; set; }

    public bool OverwriteExisting { get; set; } = true;

    public static WebRequest Get(string url) => new("GET", url);

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new("POST", url) { Body = body, ContentType = contentType };

    public static WebRequest PostText(string url, string text, string contentType = "application/json") =>
        Post(url, System.Text.Encoding.UTF8.GetBytes(text), contentType.Contains("charset", StringComparison.OrdinalIgnoreCase) ? contentType : contentType + "; charset=utf-8");

    /// <summary>Cancels the running send; its result arrives as <see cref="WebErrorKind.Cancelled"/>. Without one, nothing happens.</summary>
    public void Cancel()
    {
        try
        {
            Volatile.Read(ref running)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The send finished meanwhile.
        }
    }

    /// <summary>
    /// Sends the request; on the main thread of the current engine, <paramref name="progress"/> gets the latest
    /// progress (reports that arrive between two frames are merged) and <paramref name="completed"/> the result.
    /// </summary>
    public void Send(Action<WebResponse> completed, Action<WebProgress>? progress = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var queue = GameEngine.RequireCurrent().MainThread;
        var reporter = progress is null ? null : new MainThreadProgress(queue, progress);
        _ = Deliver();

        async Task Deliver()
        {
            var response = await SendAsync(reporter, cancellationToken).ConfigureAwait(false);
            queue.Post(() => completed(response));
        }
    }

    /// <summary>
    /// Sends the request on pool threads; the task completes there and never faults. The exchange counts as in flight
    /// for the engine current at the call (<see cref="WebExchanges"/>) until whoever awaits the task has taken the answer.
    /// </summary>
    public Task<WebResponse> SendAsync(IProgress<WebProgress>? progress = null, CancellationToken cancellationToken = default)
    {
        // Made before the send starts, so a Cancel right after this call is never lost.
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        running = cancel;
        var engine = GameEngine.Current;
        var exchange = engine is null ? null : WebExchanges.Of(engine).Begin(this);
        var result = new TaskCompletionSource<WebResponse>();
        _ = Task.Run(
            async () =>
            {
                try
                {
                    WebResponse response;
                    using (cancel)
                    {
                        try
                        {
                            response = await RunAsync(progress, cancel, exchange).ConfigureAwait(false);
                        }
                        finally
                        {
                            Interlocked.CompareExchange(ref running, null, cancel);
                        }
                    }

                    // Whoever awaits the task runs on here, inline, so what it hands to the main thread is queued before the
                    // exchange stops holding a test's clock.
                    result.SetResult(response);
                }
#pragma warning disable CA1031 // the caller still gets exactly one result
                catch (Exception e)
#pragma warning restore CA1031
                {
                    result.TrySetResult(new WebResponse(null, WebErrorKind.Network, $"{e.GetType().Name}: {e.Message}", e));
                }
                finally
                {
                    exchange?.Dispose();
                }
            },
            CancellationToken.None);
        return result.Task;
    }

    private async Task<WebResponse> RunAsync(IProgress<WebProgress>? progress, CancellationTokenSource cancel, WebExchange? exchange)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || !IsWebScheme(uri))
        {
            return new WebResponse(null, WebErrorKind.InvalidRequest, $"Not an absolute http or https address: {Url}");
        }

        if (DownloadPath is not null && !OverwriteExisting && File.Exists(DownloadPath))
        {
            return new WebResponse(uri, WebErrorKind.FileExists, $"The download target exists: {DownloadPath}");
        }

        try
        {
            using var whole = new CancellationTokenSource(Timeout);
            using var idle = new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, whole.Token, idle.Token, exchange?.Expired ?? CancellationToken.None);
            if (ProgressTimeout is { } quiet)
            {
                idle.CancelAfter(quiet);
            }

            return await Exchange(uri, progress, new Quiet(idle, exchange), linked.Token).ConfigureAwait(false);
        }
        catch (AnswerTooLargeException e)
        {
            return new WebResponse(uri, WebErrorKind.TooLarge, e.Message, e);
        }
        catch (OperationCanceledException e)
        {
            return cancel.IsCancellationRequested
                ? new WebResponse(uri, WebErrorKind.Cancelled, "The request was cancelled.", e)
                : new WebResponse(uri, WebErrorKind.Timeout, "The request timed out.", e);
        }
        catch (Exception e) when (e is HttpRequestException || (e is IOException && DownloadPath is null))
        {
            return new WebResponse(uri, WebErrorKind.Network, e.Message, e);
        }
        catch (IOException e) when (DownloadPath is not null)
        {
            var kind = IoErrors.Classify(e) == IoErrorKind.DiskFull ? WebErrorKind.DiskFull : WebErrorKind.FileSave;
            return new WebResponse(uri, kind, e.Message, e);
        }
        catch (UnauthorizedAccessException e) when (DownloadPath is not null)
        {
            return new WebResponse(uri, WebErrorKind.FileSave, e.Message, e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            return new WebResponse(uri, WebErrorKind.InvalidRequest, e.Message, e);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong, the caller still gets exactly one result.
            return new WebResponse(uri, WebErrorKind.Network, $"{e.GetType().Name}: {e.Message}", e);
        }
    }

    private async Task<WebResponse> Exchange(Uri uri, IProgress<WebProgress>? progress, Quiet idle, CancellationToken token)
    {
        var method = new HttpMethod(Method);
        var body = Body;
        var headers = new Dictionary<string, string>(Headers, StringComparer.OrdinalIgnoreCase);
        for (var hops = 0; ; hops++)
        {
            using var request = BuildRequest(method, uri, body, headers);
            using var answer = await WebClientHost.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var next = FollowRedirects ? RedirectTarget(uri, answer) : null;
            if (next is null)
            {
                return await ReadAnswer(uri, answer, progress, idle, token).ConfigureAwait(false);
            }

            if (hops >= MaxRedirects)
            {
                return new WebResponse(uri, WebErrorKind.TooManyRedirects, $"More than {MaxRedirects} redirects.");
            }

            var status = (int)answer.StatusCode;
            if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post))
            {
                method = HttpMethod.Get;
                body = null;
            }

            // Credentials stay with the origin they were meant for.
            if (!SameOrigin(uri, next))
            {
                foreach (var name in CredentialHeaders.Concat(OriginBoundHeaders))
                {
                    headers.Remove(name);
                }
            }

            uri = next;
        }
    }

    private HttpRequestMessage BuildRequest(HttpMethod method, Uri uri, byte[]? body, Dictionary<string, string> headers)
    {
        var request = new HttpRequestMessage(method, uri);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }

        foreach (var (name, value) in headers)
        {
            if (value.Contains('\r', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
            {
                throw new ArgumentException($"The header {name} holds a line break.");
            }

            if (request.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            if (request.Content is not null)
            {
                request.Content.Headers.Remove(name);
                if (request.Content.Headers.TryAddWithoutValidation(name, value))
                {
                    continue;
                }
            }

            throw new ArgumentException($"The header {name} cannot be sent with this request.");
        }

        return request;
    }

    private async Task<WebResponse> ReadAnswer(Uri uri, HttpResponseMessage answer, IProgress<WebProgress>? progress, Quiet idle, CancellationToken token)
    {
        var headers = CollectHeaders(answer);
        var total = answer.Content.Headers.ContentLength;
        var status = (int)answer.StatusCode;
        await using var source = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        progress?.Report(new WebProgress(0, total));

        try
        {
            return await ReadBody(uri, status, headers, source, total, progress, idle, token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(uri, WebErrorKind.Network, e.Message, e, status);
        }
    }

    private async Task<WebResponse> ReadBody(Uri uri, int status, Dictionary<string, string> headers, Stream source, long? total, IProgress<WebProgress>? progress, Quiet idle, CancellationToken token)
    {
        var buffer = new byte[81920];
        long received = 0;
        var toFile = DownloadPath is not null && status is >= 200 and < 300;
        var limit = toFile ? MaxDownloadSize : MaxBodySize;
        if (total > limit)
        {
            throw new AnswerTooLargeException(total.Value, limit);
        }

        if (!toFile)
        {
            using var memory = new MemoryStream();
            received = await Pump(source, memory).ConfigureAwait(false);
            return new WebResponse(uri, status, headers, memory.ToArray(), null, received);
        }

        var target = Path.GetFullPath(DownloadPath!);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = AppFiles.TemporaryPathFor(target);
        try
        {
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                received = await Pump(source, file).ConfigureAwait(false);
            }

            File.Move(temporary, target, OverwriteExisting);
        }
        finally
        {
            File.Delete(temporary);
        }

        return new WebResponse(uri, status, headers, [], target, received);

        async Task<long> Pump(Stream from, Stream to)
        {
            long count = 0;
            while (true)
            {
                int read;
                try
                {
                    read = await from.ReadAsync(buffer, token).ConfigureAwait(false);
                }
                catch (IOException e)
                {
                    // A broken connection, told apart from failures of writing the download file.
                    throw new HttpRequestException($"The answer broke off: {e.Message}", e);
                }

                if (read == 0)
                {
                    break;
                }

                // Counted as it arrives, inflated: a declared length can lie and a small gzip body can be huge.
                if (count + read > limit)
                {
                    throw new AnswerTooLargeException(count + read, limit);
                }

                await to.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                count += read;
                idle.Progressed(ProgressTimeout);
                progress?.Report(new WebProgress(count, total));
            }

            return count;
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in answer.Headers.Concat(answer.Content.Headers))
        {
            headers[name] = string.Join(", ", values);
        }

        return headers;
    }

    /// <summary>Where a redirect leads, or null when the answer is final or the target is not followed (another scheme, or https to http).</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage answer)
    {
        var status = answer.StatusCode;
        if (status is not (HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) || answer.Headers.Location is null)
        {
            return null;
        }

        var next = answer.Headers.Location.IsAbsoluteUri ? answer.Headers.Location : new Uri(from, answer.Headers.Location);
        if (!IsWebScheme(next) || (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp))
        {
            return null;
        }

        return next;
    }

    private static TimeSpan CheckedTimeout(TimeSpan value, string name) =>
        value == System.Threading.Timeout.InfiniteTimeSpan || (value >= TimeSpan.Zero && value.TotalMilliseconds <= int.MaxValue)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "A time-out must lie between zero and about 24 days, or be infinite.");

    private static bool IsWebScheme(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>The quiet-time watch: reset by every received byte, on the wall clock and on the engine's.</summary>
    private readonly struct Quiet(CancellationTokenSource wall, WebExchange? exchange)
    {
        public void Progressed(TimeSpan? timeout)
        {
            if (timeout is { } quiet)
            {
                wall.CancelAfter(quiet);
            }

            exchange?.Progressed();
        }
    }

    private sealed class AnswerTooLargeException(long size, long limit)
        : IOException($"The answer is larger than the request allows ({size} bytes or more, at most {limit}).");

    /// <summary>Keeps only the newest report until the main thread takes it, so a fast download cannot flood the queue.</summary>
    private sealed class MainThreadProgress(MainThreadQueue queue, Action<WebProgress> handler) : IProgress<WebProgress>
    {
        private readonly Lock gate = new();
        private WebProgress latest;
        private bool posted;

        public void Report(WebProgress value)
        {
            lock (gate)
            {
                latest = value;
                if (posted)
                {
                    return;
                }

                posted = true;
            }

            queue.Post(Deliver);
        }

        private void Deliver()
        {
            WebProgress value;
            lock (gate)
            {
                value = latest;
                posted = false;
            }

            handler(value);
        }
    }
}
