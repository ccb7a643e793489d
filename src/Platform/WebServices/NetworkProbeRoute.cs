using Microsoft.AspNetCore.Http;

namespace Platform.WebServices;

/// <summary>
/// The page the ad analytics ask before they count a failed ad, served by the loopback web services so that no run
/// reaches a public page: GET <see cref="Path"/> answers 204. Script the route to answer an error or drop.
/// </summary>
public static class NetworkProbeRoute
{
    public const string Path = "/network-probe";

    /// <summary>Adds the route to <paramref name="host"/>; the address to give the analytics is <c>host.Url(Path)</c>.</summary>
    public static WebServiceRoute Map(WebServicesHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Map("GET", Path, static context =>
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        });
    }
}
