using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Platform.WebServices.CrossPromo;

/// <summary>
/// The maker's cross-promotion web service, as routes on the loopback host: "api/queue" answers from a catalogue,
/// "api/event" records display events, impression addresses answer 204, click addresses answer 302 to the app's store
/// page (or as <see cref="ClickStatus"/> and <see cref="ClickLocation"/> say), and the creatives are files on the host. It speaks the protocol through its own JSON, never the SDK's records.
/// </summary>
/// <remarks>Handlers run on the host's threads; the recorded events are safe to read from any thread.</remarks>
public sealed class CrossPromoServer
{
    public const string QueuePath = "/api/queue";
    public const string EventPath = "/api/event";
    public const string ImpressionPrefix = "/crosspromo/impression/";
    public const string ClickPrefix = "/crosspromo/click/";

    private const string BannerPageFile = "crosspromo/banner.html";
    private static readonly string[] UnitNames = ["banner", "video", "interstitial", "rewarded"];
    private readonly Lock gate = new();
    private readonly List<string> events = [];
    private readonly WebServicesHost host;
    private volatile string? clickLocation;
    private volatile int clickStatus = StatusCodes.Status302Found;

    private CrossPromoServer(WebServicesHost host, CrossPromoCatalogue catalogue)
    {
        this.host = host;
        Catalogue = catalogue;
        Queue = host.Map("POST", QueuePath, AnswerQueue);
        Event = host.Map("POST", EventPath, RecordEvent);
        Impression = host.MapPrefix("GET", ImpressionPrefix, AnswerImpression);
        Click = host.MapPrefix("GET", ClickPrefix, AnswerClick);
    }

    public CrossPromoCatalogue Catalogue { get; }

    /// <summary>The base address the SDK's "CrossPromo.Ombrik/serviceUrl" takes.</summary>
    public string ServiceUrl => host.Url("/");

    public WebServiceRoute Queue { get; }

    public WebServiceRoute Event { get; }

    public WebServiceRoute Impression { get; }

    public WebServiceRoute Click { get; }

    /// <summary>The status click addresses answer; 302 unless a test asks for another.</summary>
    public int ClickStatus
    {
        get => clickStatus;
        set => clickStatus = value;
    }

    /// <summary>
    /// The Location click addresses answer, "{0}" standing for the app's id: the catalogue's store page while none is
    /// set, no Location at all when "".
    /// </summary>
    public string? ClickLocation
    {
        get => clickLocation;
        set => clickLocation = value;
    }

    /// <summary>The bodies of the display events received, oldest first.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            lock (gate)
            {
                return [.. events];
            }
        }
    }

    /// <summary>Adds the routes and the catalogue's creatives to <paramref name="host"/>; call it where an engine is current.</summary>
    public static CrossPromoServer Start(WebServicesHost host, CrossPromoCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var app in catalogue.Apps)
        {
            var colour = CrossPromoCreatives.ParseColour(app.Colour);
            host.Files.Add(FileName(app, "banner-320x50.png"), CrossPromoCreatives.Picture(320, 50, colour));
            host.Files.Add(FileName(app, "banner-728x90.png"), CrossPromoCreatives.Picture(728, 90, colour));
            host.Files.Add(FileName(app, "page.html"), CrossPromoCreatives.HostPage(app.Name));
            host.Files.Add(FileName(app, "video.mp4"), CrossPromoCreatives.Video(app.Seconds));
        }

        host.Files.Add(BannerPageFile, CrossPromoCreatives.HostPage("Banner"));
        return new CrossPromoServer(host, catalogue);
    }

    /// <summary>The page that frames every banner, for "CrossPromo.Ombrik/bannerHtmlContainer".</summary>
    public string BannerPageUrl => host.Files.Url(BannerPageFile);

    /// <summary>The address of one of <paramref name="app"/>'s creatives ("banner-320x50.png", "page.html", "video.mp4").</summary>
    public string CreativeUrl(CrossPromoCatalogueApp app, string file) => host.Files.Url(FileName(app, file));

    // Ids come from the catalogue, not from requests; only letters, digits, dots and dashes make a folder name.
    private static string FileName(CrossPromoCatalogueApp app, string file) =>
        "crosspromo/" + new string([.. app.Id.Select(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_')]) + "/" + file;

    private async Task AnswerQueue(HttpContext context)
    {
        var query = await ReadObject(context).ConfigureAwait(false);
        if (query?["app_id"] is not JsonValue appId || appId.GetValueKind() != JsonValueKind.String || query["ad_units"] is not JsonArray units)
        {
            await Refuse(context, "The body must be a JSON object with \"app_id\" and \"ad_units\".").ConfigureAwait(false);
            return;
        }

        var requested = units.Select(static u => u?.GetValueKind() == JsonValueKind.String ? u.GetValue<string>() : "").ToHashSet(StringComparer.Ordinal);
        var lists = new JsonObject();
        foreach (var unit in UnitNames.Where(requested.Contains))
        {
            var elements = new JsonArray([.. Catalogue.Apps.Where(a => a.Units.Contains(unit)).Select(a => (JsonNode)Element(a, unit))]);
            if (elements.Count > 0)
            {
                lists[unit] = elements;
            }
        }

        if (lists.Count == 0)
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return;
        }

        await WriteJson(context, StatusCodes.Status200OK, new JsonObject { ["app"] = Catalogue.App, ["ad_units"] = lists }).ConfigureAwait(false);
    }

    private JsonObject Element(CrossPromoCatalogueApp app, string unit) => new()
    {
        ["app_id"] = app.Id,
        ["app_store_product_page_id"] = app.Id,
        ["alternative_click_url"] = app.AlternativeClickUrl,
        ["app_name"] = app.Name,
        ["click_url"] = host.Url(ClickPrefix + Uri.EscapeDataString(app.Id) + "/" + unit),
        ["impression_url"] = host.Url(ImpressionPrefix + Uri.EscapeDataString(app.Id) + "/" + unit),
        ["app_type"] = app.Type,
        ["assets"] = unit switch
        {
            "banner" => new JsonObject { ["standard"] = CreativeUrl(app, "banner-320x50.png"), ["ipad"] = CreativeUrl(app, "banner-728x90.png") },
            "video" => new JsonObject { ["video"] = CreativeUrl(app, "video.mp4") },
            _ => new JsonObject { ["html"] = CreativeUrl(app, "page.html"), ["video"] = CreativeUrl(app, "video.mp4") },
        },
    };

    private async Task RecordEvent(HttpContext context)
    {
        var body = await ReadObject(context).ConfigureAwait(false);
        if (body?["event_type"] is null)
        {
            await Refuse(context, "The body must be a JSON object with \"event_type\".").ConfigureAwait(false);
            return;
        }

        lock (gate)
        {
            events.Add(body.ToJsonString());
        }

        await WriteJson(context, StatusCodes.Status200OK, new JsonObject { ["status"] = "recorded" }).ConfigureAwait(false);
    }

    private Task AnswerImpression(HttpContext context)
    {
        context.Response.StatusCode = FindApp(context, ImpressionPrefix) is null ? StatusCodes.Status404NotFound : StatusCodes.Status204NoContent;
        return Task.CompletedTask;
    }

    private Task AnswerClick(HttpContext context)
    {
        var app = FindApp(context, ClickPrefix);
        if (app is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        context.Response.StatusCode = ClickStatus;
        var location = ClickLocation ?? Catalogue.StorePage;
        if (location.Length > 0)
        {
            context.Response.Headers.Location = string.Format(CultureInfo.InvariantCulture, location, Uri.EscapeDataString(app.Id));
        }

        return Task.CompletedTask;
    }

    private CrossPromoCatalogueApp? FindApp(HttpContext context, string prefix)
    {
        var rest = context.Request.Path.Value![prefix.Length..];
        var id = Uri.UnescapeDataString(rest.Split('/')[0]);
        return Catalogue.Apps.FirstOrDefault(a => a.Id == id);
    }

    private static async Task<JsonObject?> ReadObject(HttpContext context)
    {
        try
        {
            return await JsonNode.ParseAsync(context.Request.Body).ConfigureAwait(false) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Task Refuse(HttpContext context, string error) =>
        WriteJson(context, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = error });

    private static async Task WriteJson(HttpContext context, int status, JsonObject body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(body.ToJsonString())).ConfigureAwait(false);
    }
}
