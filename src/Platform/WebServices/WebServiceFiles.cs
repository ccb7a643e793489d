using Microsoft.AspNetCore.Http;

namespace Platform.WebServices;

/// <summary>
/// The host's file route: files added by name are served under "/files/" with exactly the Content-Type given
/// (no charset or other parameter is added), or with none at all. The query of a request is ignored.
/// </summary>
/// <remarks>Safe from any thread.</remarks>
public sealed class WebServiceFiles
{
    public const string PathPrefix = "/files/";

    /// <summary>The Content-Type a file's extension gives when none is named.</summary>
    public static readonly IReadOnlyDictionary<string, string> ContentTypes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".mp4"] = "video/mp4",
        [".html"] = "text/html",
        [".json"] = "application/json",
        [".txt"] = "text/plain",
    };

    public const string DefaultContentType = "application/octet-stream";

    private readonly Lock gate = new();
    private readonly Dictionary<string, (byte[] Content, string? ContentType)> files = new(StringComparer.Ordinal);
    private readonly WebServicesHost host;

    internal WebServiceFiles(WebServicesHost host)
    {
        this.host = host;
        Route = host.MapPrefix("GET", PathPrefix, Serve);
    }

    /// <summary>The route, for scripting how the files are answered.</summary>
    public WebServiceRoute Route { get; }

    /// <summary>The Content-Type of <paramref name="name"/>'s extension, or <see cref="DefaultContentType"/>.</summary>
    public static string ContentTypeFor(string name) =>
        ContentTypes.TryGetValue(System.IO.Path.GetExtension(name), out var type) ? type : DefaultContentType;

    /// <summary>Serves <paramref name="content"/> as <paramref name="name"/> with the Content-Type of its extension; answers its address.</summary>
    public string Add(string name, byte[] content) => Add(name, content, ContentTypeFor(name));

    /// <summary>Serves <paramref name="content"/> as <paramref name="name"/> with exactly <paramref name="contentType"/> (none when null); answers its address.</summary>
    public string Add(string name, byte[] content, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(content);
        lock (gate)
        {
            files[name.TrimStart('/')] = (content, contentType);
        }

        return Url(name);
    }

    public bool Remove(string name)
    {
        lock (gate)
        {
            return files.Remove(name.TrimStart('/'));
        }
    }

    /// <summary>The address of a file's name (added or not).</summary>
    public string Url(string name) => host.Url(PathPrefix + name.TrimStart('/'));

    private async Task Serve(HttpContext context)
    {
        var name = Uri.UnescapeDataString(context.Request.Path.Value![PathPrefix.Length..]);
        (byte[] Content, string? ContentType) file;
        lock (gate)
        {
            if (!files.TryGetValue(name, out file))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
        }

        if (file.ContentType is not null)
        {
            context.Response.Headers.ContentType = file.ContentType;
        }

        context.Response.ContentLength = file.Content.Length;
        await context.Response.Body.WriteAsync(file.Content, context.RequestAborted).ConfigureAwait(false);
    }
}
