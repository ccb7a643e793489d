using System.Text;

namespace Engine;

/// <summary>The outcome of a <see cref="WebRequest"/>: the server's answer, or why there is none.</summary>
public sealed class WebResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    internal WebResponse(Uri? url, WebErrorKind error, string? errorMessage, Exception? exception = null, int statusCode = 0)
    {
        Url = url;
        StatusCode = statusCode;
        Error = error;
        ErrorMessage = errorMessage;
        Exception = exception;
        Headers = NoHeaders;
    }

    internal WebResponse(Uri url, int statusCode, IReadOnlyDictionary<string, string> headers, byte[] body, string? filePath, long bytesReceived)
    {
        Url = url;
        StatusCode = statusCode;
        Headers = headers;
        Body = body;
        FilePath = filePath;
        BytesReceived = bytesReceived;
    }

    /// <summary>The address that answered (after followed redirects).</summary>
    public Uri? Url { get; }

    /// <summary>The HTTP status, or 0 when no answer arrived; an answer that broke off keeps the status it began with.</summary>
    public int StatusCode { get; }

    /// <summary>Response and content headers by name (any letter case); repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The answer's bytes; empty when they went to <see cref="FilePath"/>.</summary>
    public byte[] Body { get; } = [];

    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>The downloaded file, once complete; null unless a download succeeded.</summary>
    public string? FilePath { get; }

    public long BytesReceived { get; }

    public WebErrorKind Error { get; }

    public string? ErrorMessage { get; }

    public Exception? Exception { get; }

    public string? Location => GetHeader("Location");

    /// <summary>An answer with a 2xx status.</summary>
    public bool IsSuccess => Error == WebErrorKind.None && StatusCode is >= 200 and < 300;

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
