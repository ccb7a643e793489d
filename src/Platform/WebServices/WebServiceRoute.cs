using Microsoft.AspNetCore.Http;

namespace Platform.WebServices;

/// <summary>
/// A route of the <see cref="WebServicesHost"/>: a method and a path (or a path prefix) with the handler that answers,
/// and the script of how it answers the next requests.
/// </summary>
/// <remarks>Safe from any thread: tests script it while the host serves on its own threads.</remarks>
public sealed class WebServiceRoute
{
    private readonly Lock gate = new();
    private readonly Queue<WebServiceBehaviour> scripted = new();
    private WebServiceBehaviour fallback = WebServiceBehaviour.Normal;

    internal WebServiceRoute(string method, string path, bool isPrefix, RequestDelegate handler)
    {
        Method = method;
        Path = path;
        IsPrefix = isPrefix;
        Handler = handler;
    }

    /// <summary>The HTTP method, or "*" for any.</summary>
    public string Method { get; }

    public string Path { get; }

    /// <summary>Whether every path that begins with <see cref="Path"/> is this route's.</summary>
    public bool IsPrefix { get; }

    internal RequestDelegate Handler { get; }

    /// <summary>How requests no script covers are answered.</summary>
    public WebServiceBehaviour Default
    {
        get
        {
            lock (gate)
            {
                return fallback;
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate)
            {
                fallback = value;
            }
        }
    }

    /// <summary>Queues behaviours for the next requests, one each, before <see cref="Default"/>.</summary>
    public void Script(params WebServiceBehaviour[] behaviours)
    {
        ArgumentNullException.ThrowIfNull(behaviours);
        lock (gate)
        {
            foreach (var behaviour in behaviours)
            {
                scripted.Enqueue(behaviour ?? throw new ArgumentException("A scripted behaviour is missing.", nameof(behaviours)));
            }
        }
    }

    internal bool Matches(string method, string path) =>
        (Method == "*" || string.Equals(Method, method, StringComparison.OrdinalIgnoreCase))
        && (IsPrefix ? path.StartsWith(Path, StringComparison.Ordinal) : string.Equals(Path, path, StringComparison.Ordinal));

    internal WebServiceBehaviour Next()
    {
        lock (gate)
        {
            return scripted.Count > 0 ? scripted.Dequeue() : fallback;
        }
    }
}
