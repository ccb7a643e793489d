/*
 * Runs a cross-promotion server on a fresh local web-services host for each test and talks to it
 * over real HTTP: queue requests, event posts, click and impression addresses, and creatives.
 * xUnit builds a new instance per test case and awaits InitializeAsync before the test body, so
 * the host and server fields are set by the time a test reads them. Most checks look at the HTTP
 * answer alone; the event test also reads what the server recorded, and the tracking test sets the
 * server's click properties before it asks.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using System.Text.Json;
using Engine;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;

namespace Platform.Tests.WebServices.CrossPromo;

public sealed class CrossPromoServerTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Redirects are not followed, because the tracking test checks the 301 or 302 and its Location
    /// header themselves; following one would send a request to the store address instead.
    /// </summary>
    private static readonly HttpClient Client = new(new HttpClientHandler { AllowAutoRedirect = false });
    private readonly EngineHarness engine = new();
    private WebServicesHost host = null!;
    private CrossPromoServer server = null!;

    /// <summary>
    /// Builds a new catalogue at each read, so tests that need the served one go through
    /// server.Catalogue. The angle brackets in the first name let the page test see escaping, and
    /// 12.5 seconds shows that a fractional length survives in the video header.
    /// </summary>
    private static CrossPromoCatalogue Catalogue => new()
    {
        App = "com.tavrin.coaster",
        StorePage = "https://store.example/details?id={0}",
        Apps =
        [
            new() { Id = "com.tavrin.stack", Name = "Stack <Jump>", Colour = "#ff0000", Seconds = 12.5 },
            new() { Id = "com.tavrin.drift", Name = "Drift", Units = ["rewarded"] },
        ],
    };

    public async Task InitializeAsync()
    {
        host = await WebServicesHost.StartAsync();
        server = CrossPromoServer.Start(host, Catalogue);
    }

    public async Task DisposeAsync() => await host.DisposeAsync();

    public void Dispose() => engine.Dispose();

    private static async Task<(HttpStatusCode Status, string Text)> Post(string url, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        // An error status does not throw here, so callers can assert on 400 and 204. The body is
        // read in full before the response is disposed on return.
        using var response = await Client.PostAsync(url, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Queue_AnswersTheRequestedUnitsFromTheCatalogue()
    {
        var (status, text) = await Post(host.Url(CrossPromoServer.QueuePath), "{\"app_id\":\"com.tavrin.coaster\",\"ad_units\":[\"rewarded\",\"banner\"]}");

        Assert.Equal(HttpStatusCode.OK, status);
        var answer = JsonDocument.Parse(text).RootElement;
        Assert.Equal("com.tavrin.coaster", answer.GetProperty("app").GetString());
        var units = answer.GetProperty("ad_units");
        // The request names rewarded before banner, yet the answer lists banner first; the
        // comparison is order-sensitive, so it pins that order.
        Assert.Equal(["banner", "rewarded"], units.EnumerateObject().Select(p => p.Name));
        // Stack names no units and is still offered for rewarded, ahead of Drift, which names that
        // unit: the entries keep catalogue order.
        Assert.Equal(["com.tavrin.stack", "com.tavrin.drift"], units.GetProperty("rewarded").EnumerateArray().Select(e => e.GetProperty("app_id").GetString()));
        var banner = units.GetProperty("banner")[0];
        Assert.Equal(("Stack <Jump>", "game"), (banner.GetProperty("app_name").GetString(), banner.GetProperty("app_type").GetString()));
        Assert.EndsWith("/banner-728x90.png", banner.GetProperty("assets").GetProperty("ipad").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first four bodies have a wrong shape (no JSON, an array as root, no app_id, ad_units as
    /// a string) and get 400. The last two are well formed but leave no known unit, which is 204;
    /// their app_id "a" is not the catalogue's App and is not refused for that.
    /// </summary>
    [Theory]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    [InlineData("[1]", HttpStatusCode.BadRequest)]
    [InlineData("{\"ad_units\":[\"banner\"]}", HttpStatusCode.BadRequest)]
    [InlineData("{\"app_id\":\"a\",\"ad_units\":\"banner\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"app_id\":\"a\",\"ad_units\":[]}", HttpStatusCode.NoContent)]
    [InlineData("{\"app_id\":\"a\",\"ad_units\":[\"poster\"]}", HttpStatusCode.NoContent)]
    public async Task Queue_RefusesBadBodies_AndHasNoContentForNoKnownUnit(string body, HttpStatusCode expected)
    {
        var (status, text) = await Post(host.Url(CrossPromoServer.QueuePath), body);

        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.Contains("\"error\"", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Events_AreRecorded_AndBadOnesRefused()
    {
        var (ok, _) = await Post(host.Url(CrossPromoServer.EventPath), "{\"event_type\":\"display\",\"placement_name\":\"banner\"}");
        var (bad, _) = await Post(host.Url(CrossPromoServer.EventPath), "{\"placement_name\":\"banner\"}");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.BadRequest), (ok, bad));
        // Two events were posted, so a single record proves that the refused one, which lacks
        // event_type, was not kept.
        Assert.Equal("display", JsonDocument.Parse(Assert.Single(server.Events)).RootElement.GetProperty("event_type").GetString());
    }

    /// <summary>
    /// A null location falls back to the catalogue's StorePage, a given template replaces it with
    /// the app's id at each {0}, and an empty one sends the redirect status with no Location
    /// header. Impressions answer 204 whatever the click status, and an unknown app is 404 on both
    /// prefixes.
    /// </summary>
    [Theory]
    [InlineData(CrossPromoServer.ClickPrefix + "com.tavrin.stack/banner", 302, null, HttpStatusCode.Found, "https://store.example/details?id=com.tavrin.stack")]
    [InlineData(CrossPromoServer.ClickPrefix + "com.tavrin.stack/banner", 301, "https://other.example/{0}", HttpStatusCode.MovedPermanently, "https://other.example/com.tavrin.stack")]
    [InlineData(CrossPromoServer.ClickPrefix + "com.tavrin.stack/banner", 302, "/apps/{0}?id={0}", HttpStatusCode.Found, "/apps/com.tavrin.stack?id=com.tavrin.stack")]
    [InlineData(CrossPromoServer.ClickPrefix + "com.tavrin.stack/banner", 302, "", HttpStatusCode.Found, null)]
    [InlineData(CrossPromoServer.ImpressionPrefix + "com.tavrin.drift/rewarded", 302, null, HttpStatusCode.NoContent, null)]
    [InlineData(CrossPromoServer.ClickPrefix + "com.unknown/banner", 302, null, HttpStatusCode.NotFound, null)]
    [InlineData(CrossPromoServer.ImpressionPrefix + "com.unknown/banner", 302, null, HttpStatusCode.NotFound, null)]
    public async Task TrackingAddresses_AnswerAsTheTestAsks(string path, int clickStatus, string? clickLocation, HttpStatusCode expected, string? location)
    {
        server.ClickStatus = clickStatus;
        server.ClickLocation = clickLocation;

        using var response = await Client.GetAsync(host.Url(path));

        Assert.Equal(expected, response.StatusCode);
        // OriginalString also works for the relative "/apps/..." row, where AbsoluteUri would
        // throw.
        Assert.Equal(location, response.Headers.Location?.OriginalString);
    }

    [Fact]
    public async Task Creatives_AreAPicture_AStaticPage_AndAVideoDeclaringItsLength()
    {
        var app = server.Catalogue.Apps[0];

        var png = await Client.GetByteArrayAsync(server.CreativeUrl(app, "banner-320x50.png"));
        var page = await Client.GetStringAsync(server.CreativeUrl(app, "page.html"));
        var video = await Client.GetByteArrayAsync(server.CreativeUrl(app, "video.mp4"));

        var picture = new Texture2D();
        Assert.True(picture.LoadImage(png));
        Assert.Equal((320, 50), (picture.Width, picture.Height));
        Assert.Contains("Stack &lt;Jump&gt;", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("ftyp", Encoding.ASCII.GetString(video, 4, 4));
        // An MP4 box starts with a four-byte big-endian size and a four-byte type. The first box's
        // size is therefore the offset of the second, and adding 8 steps over that one's own
        // header to its first child. With a first box of 24 bytes this gives 32, and the type
        // "mvhd" is read at 36.
        var moov = BinaryPrimitives.ReadUInt32BigEndian(video) + 8;
        Assert.Equal("mvhd", Encoding.ASCII.GetString(video, (int)moov + 4, 4));
        var header = (int)moov + 8;
        // Within the mvhd payload the time scale is at 12 and the duration at 16, counted in
        // time-scale units, so a duration of 12500 at a scale of 1000 is 12.5 seconds.
        Assert.Equal(12.5, BinaryPrimitives.ReadUInt32BigEndian(video.AsSpan(header + 16)) / (double)BinaryPrimitives.ReadUInt32BigEndian(video.AsSpan(header + 12)));
    }
}
