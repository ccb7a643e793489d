/*
 * Runs the waterfall source against a cross-promotion server on a local web host and checks the
 * whole way from consent, through the identifier and the queue request with its retries, to the
 * lists each unit's controller receives. A test calls Start, or StartScripted or StartOn when the
 * server needs preparing, then Finish, which steps engine time until the request ends. After that
 * it looks at three records: the requests the web host saw, the log, and the recording
 * controllers. Services must be registered and the configuration packed before the source is
 * initialized, since that is when its work begins.
 */
using System.Text.Json;
using Engine;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.CrossPromo;
using Maltrove.CrossPromo.Ombrik;
using Microsoft.AspNetCore.Http;
using Platform.StandIns;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;

namespace Sdk.Tests.crosspromo.Ombrik;

public sealed class OmbrikWaterfallSourceTests : CoreTest
{
    private const string AppId = "com.tavrin.coaster";
    private readonly StandInProfile profile = new();
    private readonly WebServicesHost web;
    /// <summary>
    /// Holds one recorder for every AdUnit value, so the lookup passed to Initialize finds a
    /// controller for each unit.
    /// </summary>
    private readonly Dictionary<AdUnit, RecordingController> controllers = Enum.GetValues<AdUnit>().ToDictionary(u => u, _ => new RecordingController());
    /// <summary>
    /// Stays null until a test starts a server; Start and StartScripted assign it, while tests that
    /// call StartOn directly assign it first.
    /// </summary>
    private CrossPromoServer server = null!;

    public OmbrikWaterfallSourceTests()
    {
        web = WebServicesHost.StartFor(host.Engine, profile);
    }

    private static CrossPromoCatalogue Catalogue(string app = AppId, params CrossPromoCatalogueApp[] apps) => new()
    {
        App = app,
        Apps = apps.Length > 0 ? apps : [new() { Id = "com.tavrin.stack", Name = "Stack" }, new() { Id = "com.tavrin.drift", Name = "Drift", Units = ["rewarded", "video"] }],
    };

    /// <summary>Starts the server and a source with the given consent, identifier reader and section values.</summary>
    private OmbrikWaterfallSource Start(
        ConsentStatus? consent = ConsentStatus.Denied,
        AdvertisingIdInfo? info = null,
        string section = "",
        CrossPromoCatalogue? catalogue = null,
        string serviceSuffix = "",
        bool reader = true,
        Action? prepare = null)
    {
        server = CrossPromoServer.Start(web, catalogue ?? Catalogue());
        // Runs once the server is up but before the source starts, so a handler mapped here
        // already answers the queue path when the first request arrives.
        prepare?.Invoke();
        // The section text is pasted in right after a closing quote, so it must be empty or begin
        // with a comma, like ",\"queryForBanners\":false".
        Pack("{" + QuietSections + ",\"CrossPromo.Ombrik\":{\"serviceUrl\":\"" + server.ServiceUrl + serviceSuffix + "\",\"bannerHtmlContainer\":\"" + web.Url("/banner.html") + "\"" + section + "}}");
        Core.AddStartedService(new FakeMetadata(AppId));
        // A null consent registers no service at all, which is a different case from a service
        // that answers Unknown.
        if (consent is { } status)
        {
            Core.AddStartedService(Consent = new FakeConsentService(status));
        }

        if (reader)
        {
            Core.AddStartedService(Reader = new FakeAdvertisingId(info));
        }

        var source = new OmbrikWaterfallSource { RequestTimeout = TimeSpan.FromSeconds(5) };
        source.Initialize(u => controllers[u]);
        return source;
    }

    /// <summary>
    /// Each call of Start that registers a consent service replaces this one, so after a second
    /// Start it refers to the newer service.
    /// </summary>
    private FakeConsentService? Consent { get; set; }

    private FakeAdvertisingId? Reader { get; set; }

    /// <summary>
    /// Asks the web host anew on each access, so it can be polled while requests are still
    /// arriving. Every attempt counts, retries included.
    /// </summary>
    private IReadOnlyList<WebServiceRequest> Queries => web.RequestsTo(CrossPromoServer.QueuePath);

    /// <summary>
    /// Steps half seconds of real time while the request waits between attempts, and only then, so the frames between
    /// two attempts count the wait alone; ends with the request.
    /// </summary>
    private void Finish(OmbrikWaterfallSource source)
    {
        // The request may begin some time after Initialize. A test in which none is ever sent must
        // not call Finish, because this wait would have nothing to end it.
        WaitUntil(() => source.Request is not null);
        while (!source.Request!.IsCompleted)
        {
            // Engine time stands still while an attempt is on its way and moves only in the pause
            // after it. Stepping during the attempt would add its frames to the pause that the
            // retry test measures.
            WaitUntil(() => source.IsWaiting || source.Request.IsCompleted);
            if (source.IsWaiting)
            {
                host.Step(0.5);
            }
        }
    }

    /// <summary>
    /// The element reads from its document and can't be used once that is disposed, so the document
    /// is left open.
    /// </summary>
    private static JsonElement Body(WebServiceRequest request) => JsonDocument.Parse(request.Text).RootElement;

    /// <summary>
    /// Only a granted consent reads the identifier, hence the reading counts of 1 and 0. It is sent
    /// only if the reading also reports support and no error; "limited" or an unsupported platform
    /// leads to the zero identifier and a log entry. With no consent service the reader isn't asked
    /// either.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Denied, "id-1", "", true, OmbrikWaterfallSource.ZeroIdentifier, 0, null)]
    [InlineData(ConsentStatus.Granted, "id-1", "", true, "id-1", 1, null)]
    [InlineData(ConsentStatus.Granted, "id-1", "limited", true, OmbrikWaterfallSource.ZeroIdentifier, 1, "[ombrik] There was an error fetching advertising identifier limited")]
    [InlineData(ConsentStatus.Granted, "id-1", "", false, OmbrikWaterfallSource.ZeroIdentifier, 1, "[ombrik] This platform does not support advertising identifier.")]
    [InlineData(null, "id-1", "", true, OmbrikWaterfallSource.ZeroIdentifier, 0, "[ombrik] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.")]
    public void Consent_DecidesWhichIdentifierIsSent(ConsentStatus? consent, string id, string error, bool supported, string sent, int readings, string? logged)
    {
        var source = Start(consent, new AdvertisingIdInfo(supported, id, ConsentStatus.Granted, error));
        Finish(source);

        var body = Body(Assert.Single(Queries));
        Assert.Equal(sent, body.GetProperty("idfa").GetString());
        Assert.Equal(JsonValueKind.Null, body.GetProperty("idfv").ValueKind);
        Assert.Equal(AppId, body.GetProperty("app_id").GetString());
        Assert.Equal(2, body.GetProperty("device_region").GetString()!.Length);
        // The names come in a fixed order, and the embedded square is asked for as "video".
        Assert.Equal(["banner", "video", "interstitial", "rewarded"], body.GetProperty("ad_units").EnumerateArray().Select(u => u.GetString()));
        Assert.Equal(readings, Reader!.Readings);
        if (logged is not null)
        {
            Assert.Contains(logged, host.Log.Entries.Select(e => e.Message));
        }
    }

    [Fact]
    public void NoReader_SendsTheZeroIdentifier_AndAFailedReadingSendsNothing()
    {
        // Consent is granted but no reader is registered: the query still goes out, with the zero
        // identifier and a warning.
        var source = Start(ConsentStatus.Granted, reader: false);
        Finish(source);
        Assert.Equal(OmbrikWaterfallSource.ZeroIdentifier, Body(Assert.Single(Queries)).GetProperty("idfa").GetString());
        Assert.Contains("[ombrik] Advertisements service is not available in the project, and the advertising identifier can't be fetched", host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ReaderThatThrows_LogsAndSendsNothing()
    {
        // A null info makes the reader throw. No request follows, so the test waits for the logged
        // error instead of calling Finish.
        var source = Start(ConsentStatus.Granted, info: null);

        WaitUntil(() => host.Log.Messages(LogLevel.Error).Any(m => m.StartsWith("[ombrik] Error fetching Advertising Identifier. reader gone", StringComparison.Ordinal)));
        Assert.Null(source.Request);
        Assert.Empty(Queries);
    }

    [Fact]
    public void UnknownConsent_WaitsForTheAdvertisingIdentifierDecision_AndAStopUnsubscribes()
    {
        var source = Start(ConsentStatus.Unknown, new AdvertisingIdInfo(true, "id-2", ConsentStatus.Granted, ""));
        Assert.Equal(1, Consent!.Subscribers);

        // Neither another consent type nor a status that is still Unknown may release the request
        // or end the subscription. Only the advertising identifier's Granted does both.
        Consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Unknown);
        Assert.Null(source.Request);
        Assert.Equal(1, Consent.Subscribers);

        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        Finish(source);
        Assert.Equal(0, Consent.Subscribers);
        Assert.Equal("id-2", Body(Assert.Single(Queries)).GetProperty("idfa").GetString());

        // This Start puts a new service into Consent, so the last check counts the second source's
        // subscription, which Deinitialize has to remove without any decision having been made.
        var waiting = Start(ConsentStatus.Unknown);
        waiting.Deinitialize();
        Assert.Equal(0, Consent.Subscribers);
    }

    [Fact]
    public void Address_ReplacesThePath_AndKeepsTheQuery()
    {
        // The request still arrives at the queue path, as Queries finds it there, so "v2/base/"
        // was replaced while "?key=value" was kept.
        var source = Start(serviceSuffix: "v2/base/?key=value");
        Finish(source);

        var query = Assert.Single(Queries);
        Assert.Equal("?key=value", query.Query);
        Assert.StartsWith("application/json", query.GetHeader("Content-Type"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each word of the script answers one attempt. "500 500 200" warns twice and delivers on the
    /// third; three failures give up after the third. A dropped connection is logged as code 0. A
    /// 204 counts as success without content: one attempt, no warning, nothing handed over.
    /// </summary>
    [Theory]
    [InlineData("500 500 200", 3, "InternalServerError,InternalServerError", false, true)]
    [InlineData("500 500 500", 3, "InternalServerError,InternalServerError,InternalServerError", true, false)]
    [InlineData("drop drop drop", 3, "0,0,0", true, false)]
    [InlineData("503 200", 2, "ServiceUnavailable", false, true)]
    [InlineData("204", 1, "", false, false)]
    public void Statuses_AreRetriedThreeSecondsApart(string script, int attempts, string codes, bool gaveUp, bool delivered)
    {
        var source = StartScripted(script);
        Finish(source);

        Assert.Equal(attempts, Queries.Count);
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[ombrik] Could not fetch", StringComparison.Ordinal)).ToList();
        // Takes the text between "Http return code: " and the next full stop from each warning.
        // With no warnings the join gives an empty string, as the 204 row expects.
        Assert.Equal(codes, string.Join(',', warnings.Select(w => w.Message.Split("Http return code: ")[1].Split('.')[0])));
        Assert.All(warnings, w => Assert.EndsWith("Waiting 3 seconds to retry.", w.Message, StringComparison.Ordinal));
        Assert.Equal(gaveUp, host.Log.Messages(LogLevel.Error).Contains("[ombrik] Could not fetch queue data after 3 failed attempts."));
        Assert.Equal(delivered, controllers[AdUnit.Rewarded].IsAvailable);
        var sent = host.Log.Entries.Where(e => e.Message.StartsWith("Querying ", StringComparison.Ordinal)).Select(e => e.Frame).ToList();
        // Pairs each attempt's frame with the next one's. A frame stands for half a second, so 6
        // to 8 frames make the allowed 3.0 to 4.0 seconds. A single attempt gives no pairs and
        // passes.
        Assert.All(sent.Zip(sent.Skip(1)), pair => Assert.InRange((pair.Second - pair.First) * 0.5, 3.0, 4.0));
        if (script == "204")
        {
            Assert.Contains("[ombrik] queue request was successful, but no content is available for this app.", host.Log.Messages(LogLevel.Info));
        }
    }

    private OmbrikWaterfallSource StartScripted(string script)
    {
        // "drop" cuts the connection, "200" lets the server answer normally, and any other word
        // must be a number, which becomes the status code.
        var behaviours = script.Split(' ').Select(s => s == "drop" ? WebServiceBehaviour.Dropped : s == "200" ? WebServiceBehaviour.Normal : WebServiceBehaviour.Answer(int.Parse(s))).ToArray();
        server = CrossPromoServer.Start(web, Catalogue());
        // The script has to be in place before StartOn, since the first request may leave as soon
        // as the source is initialized.
        server.Queue.Script(behaviours);
        return StartOn(server);
    }

    /// <summary>
    /// Unlike Start, this takes a server the caller has already prepared, registers no identifier
    /// reader and leaves the banner page at its default. Consent is denied, so the missing reader
    /// is never asked for.
    /// </summary>
    private OmbrikWaterfallSource StartOn(CrossPromoServer prepared, string section = "", TimeSpan? timeout = null)
    {
        Pack("{" + QuietSections + ",\"CrossPromo.Ombrik\":{\"serviceUrl\":\"" + prepared.ServiceUrl + "\"" + section + "}}");
        Core.AddStartedService(new FakeMetadata(AppId));
        Core.AddStartedService(Consent = new FakeConsentService(ConsentStatus.Denied));
        var source = new OmbrikWaterfallSource { RequestTimeout = timeout ?? TimeSpan.FromSeconds(5) };
        source.Initialize(u => controllers[u]);
        return source;
    }

    [Fact]
    public void BadRequest_LogsBothBodiesWithTheIdentifierRedacted_AndIsNotRetried()
    {
        // Consent is granted with a recognisable identifier so that the real value is in the
        // request; the log must then show "<redacted>" in its place, and no entry may contain it.
        var source = Start(ConsentStatus.Granted, new AdvertisingIdInfo(true, "secret-id", ConsentStatus.Granted, ""), prepare: () =>
            web.Map("POST", CrossPromoServer.QueuePath, async context =>
            {
                context.Response.StatusCode = 400;
                await context.Response.WriteAsync("{\"error\":\"no such app\"}");
            }));
        Finish(source);

        Assert.Single(Queries);
        var error = Assert.Single(host.Log.Messages(LogLevel.Error));
        Assert.StartsWith("[ombrik] Bad Request. No retry attempts will be made.\nRequest sent:{\"idfa\":\"<redacted>\"", error, StringComparison.Ordinal);
        Assert.EndsWith("\nResponse received:{\"error\":\"no such app\"}", error, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("secret-id", StringComparison.Ordinal));
    }

    [Fact]
    public void AHugeBadRequestAnswer_IsLoggedCutToItsBeginning()
    {
        // The wrapper adds 12 characters, so the body has 3,000,012, one byte each. The log keeps
        // the first 2,000 and reports the remaining 2,998,012.
        var body = "{\"error\":\"" + new string('x', 3_000_000) + "\"}";
        var source = Start(ConsentStatus.Denied, prepare: () =>
            web.Map("POST", CrossPromoServer.QueuePath, async context =>
            {
                context.Response.StatusCode = 400;
                await context.Response.WriteAsync(body);
            }));
        Finish(source);

        var error = Assert.Single(host.Log.Messages(LogLevel.Error));
        // The extra 400 characters leave room for the message's own words and the logged request.
        Assert.InRange(error.Length, LogExcerpt.DefaultLength, LogExcerpt.DefaultLength + 400);
        Assert.EndsWith("\nResponse received:" + body[..LogExcerpt.DefaultLength] + "... (2,998,012 more bytes)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TimeOut_CountsAsNoAnswer_AndIsRetried()
    {
        server = CrossPromoServer.Start(web, Catalogue());
        // The first answer stalls until the two-second timeout ends the attempt, which is logged
        // as code 0 like a dropped connection; the second attempt gets a normal answer.
        server.Queue.Script(WebServiceBehaviour.Stall(0), WebServiceBehaviour.Normal);
        var source = StartOn(server, timeout: TimeSpan.FromSeconds(2));
        Finish(source);

        // On failure the message carries the whole log, which shows what the attempts ran into.
        Assert.True(Queries.Count == 2, string.Join("\n", host.Log.Entries));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.Contains("Http return code: 0.", StringComparison.Ordinal));
        Assert.True(controllers[AdUnit.Banner].IsAvailable);
    }

    [Fact]
    public void RefusedConnections_GiveUpAfterThreeAttempts()
    {
        // The web host was given this profile object in the constructor, so setting it now still
        // affects the requests to come.
        profile.Offline = true;
        var source = Start();
        Finish(source);

        // Attempts are counted by their warnings here, not through Queries.
        Assert.Equal(3, host.Log.Messages(LogLevel.Warning).Count(m => m.Contains("Http return code: 0.", StringComparison.Ordinal)));
        Assert.Contains("[ombrik] Could not fetch queue data after 3 failed attempts.", host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Text that isn't JSON, an empty body, and valid JSON lacking ad_units all end the same way:
    /// one log entry, no list for any controller, and no retry, since an answer did arrive.
    /// </summary>
    [Theory]
    [InlineData("not json", "[ombrik] Exception during communication with server.")]
    [InlineData("", "[ombrik] Exception during communication with server.")]
    [InlineData("{\"app\":\"com.tavrin.coaster\"}", "[ombrik] Exception during communication with server.")]
    public void MalformedAnswer_IsLoggedAndHandsNothingOver(string answer, string logged)
    {
        var source = Start(prepare: () => web.Map("POST", CrossPromoServer.QueuePath, context => context.Response.WriteAsync(answer)));
        Finish(source);

        Assert.Contains(host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith(logged, StringComparison.Ordinal));
        Assert.All(controllers.Values, c => Assert.False(c.IsAvailable));
        Assert.Single(Queries);
    }

    [Fact]
    public void Answer_BecomesEntriesPerUnit_WithTheBannerPageAndStandardImage()
    {
        var source = Start();
        Finish(source);

        // Two nested Single calls: one list was handed over, and it holds one entry, because Drift
        // is not offered for banners.
        var banner = Assert.Single(Assert.Single(controllers[AdUnit.Banner].Received));
        var app = server.Catalogue.Apps[0];
        Assert.Equal(("com.tavrin.stack", "default", web.Url("/banner.html"), "Stack"), (banner.internalId, banner.targetPlacement, banner.hostAssetUrl, banner.displayName));
        // A banner's image is stored under the "video" key like any other creative, and the same
        // address serves as the creation id.
        Assert.Equal(server.CreativeUrl(app, "banner-320x50.png"), banner.contentAssetsUrl["video"]);
        Assert.Equal(banner.contentAssetsUrl["video"], banner.creationId);
        var square = Assert.Single(controllers[AdUnit.EmbeddedSquare].Received);
        Assert.Equal(["com.tavrin.stack", "com.tavrin.drift"], square.Select(e => e.internalId));
        // Squares come with no page of their own, so the host address is empty rather than null.
        Assert.All(square, e => Assert.Equal("", e.hostAssetUrl));
        var rewarded = Assert.Single(controllers[AdUnit.Rewarded].Received)[0];
        Assert.Equal((server.CreativeUrl(app, "page.html"), server.CreativeUrl(app, "video.mp4")), (rewarded.hostAssetUrl, rewarded.contentAssetsUrl["video"]));
        Assert.StartsWith(web.Url(CrossPromoServer.ClickPrefix), rewarded.clickUrl, StringComparison.Ordinal);
        // The standard 320x50 image was expected above because the supported banner is 320 wide
        // here.
        Assert.Equal(320f, BannerController.GetSupportedBannerSize().X);
    }

    [Fact]
    public void AnswerForAnotherApp_WarnsAndStillHandsTheListsOver()
    {
        var source = Start(catalogue: Catalogue("com.other"));
        Finish(source);

        Assert.Contains("[ombrik] Queue response has a different app id than queried!. Queried: `com.tavrin.coaster` Got: `com.other`", host.Log.Messages(LogLevel.Warning));
        Assert.True(controllers[AdUnit.Interstitial].IsAvailable);
    }

    [Fact]
    public void EmptyList_WarnsForItsUnit_AndTheOthersAreHandedOver()
    {
        // The only app has the rewarded unit alone, so banners and interstitials are asked for but
        // come back empty and warn. Embedded squares are switched off, so their missing list must
        // not warn.
        var source = Start(catalogue: Catalogue(AppId, new CrossPromoCatalogueApp { Id = "com.tavrin.drift", Units = ["rewarded"] }), section: ",\"queryForEmbeddedSquare\":false");
        Finish(source);

        var warnings = host.Log.Messages(LogLevel.Warning).ToList();
        Assert.Contains("[ombrik] Response for banners was successful, but the queue is empty!", warnings);
        Assert.Contains("[ombrik] Response for interstitials was successful, but the queue is empty!", warnings);
        Assert.DoesNotContain("[ombrik] Response for embedded squares was successful, but the queue is empty!", warnings);
        Assert.True(controllers[AdUnit.Rewarded].IsAvailable);
        Assert.Equal(["banner", "interstitial", "rewarded"], Body(Assert.Single(Queries)).GetProperty("ad_units").EnumerateArray().Select(u => u.GetString()));
    }

    [Fact]
    public void OnlyEnabledUnits_AreAskedForAndHandedOver()
    {
        var source = Start(section: ",\"queryForBanners\":false,\"queryForEmbeddedSquare\":false,\"queryForInterstitials\":false");
        Finish(source);

        Assert.Equal(["rewarded"], Body(Assert.Single(Queries)).GetProperty("ad_units").EnumerateArray().Select(u => u.GetString()));
        Assert.Equal([AdUnit.Rewarded], controllers.Where(c => c.Value.IsAvailable).Select(c => c.Key));
    }

    [Fact]
    public void NoEnabledUnit_SendsNothing()
    {
        var source = Start(section: ",\"queryForBanners\":false,\"queryForEmbeddedSquare\":false,\"queryForInterstitials\":false,\"queryForRewarded\":false");

        // With all four units off, Initialize ends without a request, so there is nothing for
        // Finish to wait on.
        Assert.Null(source.Request);
        Assert.Contains("[ombrik] There's no ad unit for which 'Use' is marked as 'true' in the Ombrik Config Node. Won't query service for ads.", host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void StopDuringTheRequest_HandsNothingOver()
    {
        server = CrossPromoServer.Start(web, Catalogue());
        // Holds the answer back until the test has stopped the source. The wait for one query
        // comes before the stop, so the request is surely under way; releasing the gate earlier
        // could let the lists through before Deinitialize.
        var gate = new TaskCompletionSource();
        web.Map("POST", CrossPromoServer.QueuePath, async context =>
        {
            await gate.Task;
            // The answer is a valid one with a rewarded entry, so an empty controller proves the
            // stop took effect and not that there was nothing to deliver.
            await context.Response.WriteAsync("{\"app\":\"com.tavrin.coaster\",\"ad_units\":{\"rewarded\":[{\"app_id\":\"a\",\"assets\":{\"video\":\"https://cdn.test/a.mp4\"}}]}}");
        });
        var source = StartOn(server);
        WaitUntil(() => Queries.Count == 1);

        source.Deinitialize();
        gate.SetResult();
        Finish(source);

        Assert.All(controllers.Values, c => Assert.False(c.IsAvailable));
        Assert.Contains("[ombrik] Could not communicate with Ad Controller to set waterfalls data", host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ElementsWithForeignAddresses_AreDropped()
    {
        // One unacceptable address, here the alternative click address, drops the whole entry,
        // while "good" from the same list is still delivered.
        var catalogue = Catalogue(AppId, new CrossPromoCatalogueApp { Id = "good", Units = ["rewarded"] }, new CrossPromoCatalogueApp { Id = "bad", Units = ["rewarded"], AlternativeClickUrl = "http://tracker.example/x" });
        var source = Start(catalogue: catalogue);
        Finish(source);

        Assert.Equal(["good"], Assert.Single(controllers[AdUnit.Rewarded].Received).Select(e => e.internalId));
        Assert.Contains("[ombrik] Dropped the rewarded entry of 'bad': the address 'http://tracker.example/x' is neither https nor http to this machine.", host.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Plain http is refused for a remote host, ftp even for the loopback address, and text that is
    /// no address at all too. The source then sends no request and logs an error naming the
    /// configured value.
    /// </summary>
    [Theory]
    [InlineData("http://crosspromo.example/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void ServiceAddressNeitherHttpsNorLoopback_StopsTheSource(string serviceUrl)
    {
        Pack("{" + QuietSections + ",\"CrossPromo.Ombrik\":{\"serviceUrl\":\"" + serviceUrl + "\"}}");
        Core.AddStartedService(new FakeMetadata(AppId));
        Core.AddStartedService(new FakeConsentService(ConsentStatus.Denied));
        var source = new OmbrikWaterfallSource();
        source.Initialize(u => controllers[u]);

        Assert.Null(source.Request);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains(serviceUrl, StringComparison.Ordinal));
    }

    /// <summary>
    /// The path is replaced as a whole, while scheme, host, port, query and fragment stay:
    /// "/base/path?x=1#f" becomes "/api/queue?x=1#f". Http passes only for loopback hosts, IPv6
    /// included; for another host the result is null.
    /// </summary>
    [Theory]
    [InlineData("https://svc.example/base/path?x=1#f", "https://svc.example/api/queue?x=1#f")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/api/queue")]
    [InlineData("http://[::1]:81/a/", "http://[::1]:81/api/queue")]
    [InlineData("http://svc.example/", null)]
    public void QueueAddress_KeepsEverythingButThePath(string serviceUrl, string? expected) =>
        Assert.Equal(expected, OmbrikWaterfallSource.QueueAddress(serviceUrl));

    [Fact]
    public async Task Signature_IsTheEmptyOne()
    {
        // The source is never initialized here, so the call must work without services or
        // configuration.
        var signature = await new OmbrikWaterfallSource().GetSkAdNetworkSignatureAsync("a", AdUnit.Rewarded, 3);

        Assert.Equal(("", 0L), (signature.Signature, signature.Timestamp));
    }
}
