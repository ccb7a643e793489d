/*
 * Checks the local web-services host from the client's side, over real connections: file serving,
 * scripted failures, latency, the offline switch, request recording, routing and the link to an
 * engine. Each test gets its own host from InitializeAsync, so routes, scripts and recorded
 * requests do not carry over. The usual path is to add a file or map a route, set a behaviour,
 * send a request, then check the answer or the host's record of it. The latency test and the
 * engine test start a further host of their own.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Microsoft.AspNetCore.Http;
using Platform.WebServices;

namespace Platform.Tests.WebServices;

public sealed class WebServicesHostTests : IAsyncLifetime
{
    private static readonly HttpClient Client = new();
    private WebServicesHost host = null!;

    public async Task InitializeAsync() => host = await WebServicesHost.StartAsync();

    public async Task DisposeAsync() => await host.DisposeAsync();

    /// <summary>
    /// With no type named, the content type comes from the file's extension, and an unlisted one
    /// such as .bin gives application/octet-stream. A named type goes out word for word, even the
    /// unusual "image/jpg" or one with a parameter.
    /// </summary>
    [Theory]
    [InlineData("logo.png", null, "image/png")]
    [InlineData("photo.jpg", null, "image/jpeg")]
    [InlineData("anim.gif", null, "image/gif")]
    [InlineData("clip.mp4", null, "video/mp4")]
    [InlineData("page.html", null, "text/html")]
    [InlineData("blob.bin", null, "application/octet-stream")]
    [InlineData("old.jpg", "image/jpg", "image/jpg")]
    [InlineData("param.png", "image/png; charset=binary", "image/png; charset=binary")]
    public async Task Files_AreServedWithExactlyTheirContentType(string name, string? named, string expected)
    {
        var content = Encoding.UTF8.GetBytes("content of " + name);
        var url = named is null ? host.Files.Add(name, content) : host.Files.Add(name, content, named);

        using var response = await Client.GetAsync(url);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Comparing the header's whole text also catches an added parameter, such as a charset
        // after text/html.
        Assert.Equal([expected], response.Content.Headers.GetValues("Content-Type"));
        Assert.Equal(content, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Files_WithoutAType_HaveNoContentTypeHeader_AQueryIsIgnored_AndAnUnknownNameIs404()
    {
        // Passing null as the type is not the same as leaving it out: null sends no header, while
        // leaving it out derives the type from the name.
        host.Files.Add("dir/raw", [1, 2, 3], null);

        // The query holds a slash and ends in .png, so it would change the name looked up if it
        // were taken as part of the path.
        using var raw = await Client.GetAsync(host.Files.Url("dir/raw") + "?size=a/b.png");
        using var missing = await Client.GetAsync(host.Files.Url("nothing.png"));

        Assert.False(raw.Content.Headers.Contains("Content-Type"));
        Assert.Equal(new byte[] { 1, 2, 3 }, await raw.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task Scripted_Statuses_AnswerTheNextRequests_ThenTheDefault()
    {
        var url = host.Files.Add("a.txt", "a"u8.ToArray());
        // Each request uses up one scripted answer in order, so the three requests see 503, then
        // 404, then the route's default, which serves the file with 200.
        host.Files.Route.Script(WebServiceBehaviour.Answer(503), WebServiceBehaviour.Answer(404));

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await Client.GetAsync(url);
            codes.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.NotFound, HttpStatusCode.OK], codes);
    }

    [Fact]
    public async Task ACutBody_BreaksTheTransfer_BeforeItsLengthArrived()
    {
        var url = host.Files.Add("big.bin", new byte[100000]);

        // Every answer is cut: a client that retries on a broken connection gets no whole body either.
        host.Files.Route.Default = WebServiceBehaviour.Cut(1000);

        // Declared outside the lambda so that the count survives the exception that ends the
        // transfer.
        var received = 0;
        var broken = await Record.ExceptionAsync(async () =>
        {
            // Returning once the headers are in leaves the body to the loop below; otherwise
            // GetAsync would buffer it and fail before a byte was counted.
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
            await using var body = await response.Content.ReadAsStreamAsync();
            var chunk = new byte[4096];
            int n;
            while ((n = await body.ReadAsync(chunk)) > 0)
            {
                received += n;
            }
        });

        // The break can surface in GetAsync as an HttpRequestException or in a stream read as an
        // IOException, depending on when the client notices it.
        Assert.True(broken is HttpRequestException or IOException, broken?.ToString());
        // The cut may be noticed before any byte is read, hence the lower bound of 0; more than
        // 1000 of the 100000 bytes must never arrive.
        Assert.InRange(received, 0, 1000);
    }

    [Fact]
    public async Task AStalledBody_SendsItsFirstBytes_ThenHoldsUntilTheClientLeaves()
    {
        var url = host.Files.Add("slow.bin", new byte[5000]);
        host.Files.Route.Script(WebServiceBehaviour.Stall(300));
        using var leave = new CancellationTokenSource();

        using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var first = new byte[300];
        await body.ReadExactlyAsync(first);
        // The 300 bytes sent have all been read, so this asks for the 301st of 5000 and stays
        // pending until the token is cancelled.
        var next = body.ReadAsync(new byte[1], leave.Token).AsTask();
        Assert.False(next.IsCompleted);
        await leave.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => next);
    }

    [Fact]
    public async Task ADroppedConnection_GivesNoAnswer()
    {
        var url = host.Files.Add("a.txt", "a"u8.ToArray());
        host.Files.Route.Default = WebServiceBehaviour.Dropped;

        await Assert.ThrowsAsync<HttpRequestException>(() => Client.GetAsync(url));
        // A dropped request is still recorded, unlike one refused by the offline switch.
        Assert.Single(host.RequestsTo("/files/a.txt"));
    }

    [Fact]
    public async Task Latency_HoldsTheAnswer_UntilTheHostsClockHasPassedIt()
    {
        var clock = new ManualClock();
        await using var timed = await WebServicesHost.StartAsync(clock: clock);
        var url = timed.Files.Add("a.txt", "a"u8.ToArray());
        timed.Files.Route.Script(WebServiceBehaviour.Delay(2));

        var answer = Client.GetStringAsync(url);
        // The server creates its timer on another thread, and its due time counts from that
        // moment. Advancing by 1.5 seconds before then would make it due at 3.5, and the two steps
        // below would not reach it.
        await WaitFor(() => clock.Pending == 1);
        clock.Advance(TimeSpan.FromSeconds(1.5));
        Assert.False(answer.IsCompleted);
        // The two steps add up to exactly the 2 seconds of delay, and a timer is due once its time
        // is reached, not only when it is passed.
        clock.Advance(TimeSpan.FromSeconds(0.5));

        Assert.Equal("a", await answer);
    }

    [Fact]
    public async Task TheNetworkSwitch_RefusesConnections_AndRecordsNothing_UntilItIsOn()
    {
        var url = host.Files.Add("a.txt", "a"u8.ToArray());
        host.Profile.Offline = true;

        // A connection cut at once usually fails the request; now and then the client already fails reading the
        // cut socket's address and lets that error through as it is.
        var refused = await Record.ExceptionAsync(() => Client.GetAsync(url));
        Assert.True(refused is HttpRequestException or SocketException, $"not refused: {refused}");
        Assert.Empty(host.Requests);

        // The same host and address work again as soon as the switch is back, with no restart.
        host.Profile.Offline = false;
        Assert.Equal("a", await Client.GetStringAsync(url));
    }

    [Fact]
    public async Task Requests_AreRecordedWithMethodPathQueryHeadersAndBody_AndALaterRouteWins()
    {
        // Both routes match the POST. The later one wins although its method is only a wildcard,
        // so the order of mapping decides, not how specific a route is.
        host.Map("POST", "/api/queue", context => context.Response.WriteAsync("first"));
        host.Map("*", "/api/queue", context => context.Response.WriteAsync("second"));
        using var request = new HttpRequestMessage(HttpMethod.Post, host.Url("/api/queue?unit=banner"))
        {
            Content = new StringContent("{\"a\":1}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Test", "yes");

        using var response = await Client.SendAsync(request);

        Assert.Equal("second", await response.Content.ReadAsStringAsync());
        var recorded = Assert.Single(host.RequestsTo("/api/queue"));
        // The path is matched without the query, the recorded query keeps its question mark, and
        // the header is found although its name is asked for in another case.
        Assert.Equal(("POST", "?unit=banner", "yes", "{\"a\":1}"), (recorded.Method, recorded.Query, recorded.GetHeader("x-test"), recorded.Text));
    }

    [Fact]
    public async Task AGamesHost_IsFoundByItsEngine_AndStopsWithIt()
    {
        var engine = new EngineHarness();
        var bridgeProfile = new Platform.StandIns.StandInProfile();
        var served = WebServicesHost.StartFor(engine.Engine, bridgeProfile);

        Assert.Same(served, WebServicesHost.Of(engine.Engine));
        Assert.Same(bridgeProfile, served.Profile);
        Assert.Equal(IPAddress.Loopback.ToString(), served.Address.Host);
        // Disposing the engine is the only thing here that stops this host, so the failed request
        // below proves the link between them.
        engine.Dispose();

        await Assert.ThrowsAsync<HttpRequestException>(() => Client.GetAsync(served.Url("/files/x")));
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        // Yields between checks so that the server's work can run; there is no time limit.
        while (!condition())
        {
            await Task.Yield();
        }
    }
}
