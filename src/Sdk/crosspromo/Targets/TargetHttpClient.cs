using Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// The HTTP client of one impression or click target: the engine's requests with this target's redirect rule and a
/// bound on how long one exchange may take.
/// </summary>
/// <remarks>Any thread; each call completes on a pool thread and never throws for network or server failures.</remarks>
internal sealed class TargetHttpClient(bool followRedirects)
{
    public bool FollowRedirects { get; } = followRedirects;

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public Task<WebResponse> GetAsync(string url) =>
        new WebRequest("GET", url) { FollowRedirects = FollowRedirects, Timeout = Timeout }.SendAsync();

    public Task<WebResponse> PostJsonAsync(string url, string json)
    {
        var request = WebRequest.PostText(url, json);
        request.FollowRedirects = FollowRedirects;
        request.Timeout = Timeout;
        return request.SendAsync();
    }
}
