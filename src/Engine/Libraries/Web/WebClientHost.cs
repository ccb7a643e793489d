using System.Net;

namespace Engine;

/// <summary>
/// The one HTTP client of the process. Redirects are followed by <see cref="WebRequest"/> itself, per request,
/// so the handler never follows them. Certificate checks are the platform's and are never turned off.
/// </summary>
internal static class WebClientHost
{
#pragma warning disable RS0030 // The HTTP layer owns the one shared client.
    public static readonly HttpClient Client = new(
        new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            UseCookies = false,
        })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
#pragma warning restore RS0030
}
