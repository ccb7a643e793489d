using Platform.WebServices;

namespace Engine.Tests.Libraries.Web;

public sealed class WebExchangesTests
{
    [Fact]
    public async Task TheHarnessClock_StandsStill_WhileAnAnswerIsOnItsWay()
    {
        await using var server = await LoopbackServer.StartAsync(_ => { });
        var route = server.Map("GET", "/late", static context => Task.CompletedTask);
        route.Default = WebServiceBehaviour.Delay(0.2);
        using var host = new EngineHarness();
        host.Step();
        double? answeredAt = null;

        WebRequest.Get(server.Url("/late")).Send(_ => answeredAt = host.Engine.Clock.GameTimeNow);
        Assert.Equal(1, WebExchanges.Of(host.Engine).Count);
        host.Step();

        // The frame after the send waited for the answer, and took it before anything else.
        Assert.Equal(2 * host.FrameLength, answeredAt!.Value, 9);
        Assert.Equal(0, WebExchanges.Of(host.Engine).Count);
        Assert.Equal(1, WebExchanges.Of(host.Engine).Peak);
    }

    [Fact]
    public async Task AnExchangeThatOutlastsTheWaitLimit_FailsTheFrame_NamingIt()
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var host = new EngineHarness { BackgroundWaitLimit = TimeSpan.Zero };
        var request = WebRequest.Get(server.Url("/hang"));
        var answer = request.SendAsync();

        var failure = Assert.Throws<TimeoutException>(host.Step);
        request.Cancel();

        Assert.Contains("GET " + server.Url("/hang"), failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, host.Engine.Clock.FrameCount);
        Assert.Equal(WebErrorKind.Cancelled, (await answer.WaitAsync(TimeSpan.FromSeconds(30))).Error);
    }

    /// <summary>
    /// A stepped run whose clock runs ahead of the wall's (the harness's hold off, as in a test of a stalled server)
    /// cuts a request when its time-out has passed on the engine's clock, as the game would.
    /// </summary>
    [Theory]
    [InlineData(60.0, null, 59.5, false)]
    [InlineData(60.0, null, 60.5, true)]
    [InlineData(-1.0, 30.0, 29.5, false)]
    [InlineData(-1.0, 30.0, 30.5, true)]
    public async Task TimeOuts_CountOnTheEnginesClock(double timeout, double? quiet, double stepped, bool cut)
    {
        await using var server = await LoopbackServer.StartStandardAsync();
        using var host = new EngineHarness { WaitForWebExchanges = false };
        var request = WebRequest.Get(server.Url("/hang"));
        request.Timeout = timeout < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(timeout);
        request.ProgressTimeout = quiet is { } q ? TimeSpan.FromSeconds(q) : null;
        var answer = request.SendAsync();

        host.Engine.StepSeconds(stepped);
        if (!cut)
        {
            Assert.False(answer.IsCompleted);
            request.Cancel();
        }

        // Well inside the wall clock's own time-outs.
        var response = await answer.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(cut ? WebErrorKind.Timeout : WebErrorKind.Cancelled, response.Error);
    }
}
