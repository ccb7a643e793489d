using Microsoft.AspNetCore.Http;

namespace Platform.WebServices;

/// <summary>
/// The maker's ad-revenue collection endpoint, served by the loopback web services: a POST of a JSON record under
/// <see cref="Prefix"/> answers 200 with {"status":"ok"}. The host's request log holds one entry per upload; script
/// the route to answer an error or drop.
/// </summary>
public static class AdRevenueRoute
{
    public const string Prefix = "/ad-revenue/";

    /// <summary>The answer's text.</summary>
    public const string OkAnswer = """{"status":"ok"}""";

    /// <summary>Adds the route to <paramref name="host"/>; the base address to give the tracker is <c>host.Url(Prefix)</c>.</summary>
    public static WebServiceRoute Map(WebServicesHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.MapPrefix("POST", Prefix + "send-data/", static async context =>
        {
            if (context.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
            {
                context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
                return;
            }

            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(OkAnswer).ConfigureAwait(false);
        });
    }

    /// <summary>The uploads the host received, oldest first.</summary>
    public static IReadOnlyList<WebServiceRequest> Uploads(WebServicesHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return [.. host.Requests.Where(static r => r.Method == "POST" && r.Path.StartsWith(Prefix, StringComparison.Ordinal))];
    }
}
