/*
 * Runs the impression chain of a started service against the loopback server and checks where an
 * impression is reported. An ad with an impression address is reported by a GET there; one without
 * it goes out as a display event, whose content depends on consent and on the advertising-id
 * reading. A test calls Start first, changes the server's answers or the consent after it, and
 * passes the chain to Finish before reading Server.Events and the log. Start also waits for an
 * identifier request already under way, so the id is settled before the chain runs.
 */
using System.Text.Json;
using Engine;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.CrossPromo;
using Maltrove.CrossPromo.Ombrik;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;

namespace Sdk.Tests.crosspromo.Targets;

public sealed class ImpressionChainTests : ChainTest
{
    private const string NoTarget = "[cp] Could not find suitable target for impression!";

    private IEnumerable<string> Warnings => host.Log.Messages(LogLevel.Warning);

    /// <summary>
    /// Counts each attempt, so retries of one impression show up as separate GETs.
    /// </summary>
    private int ImpressionGets => Web.Requests.Count(r => r.Path.StartsWith(CrossPromoServer.ImpressionPrefix, StringComparison.Ordinal));

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(500, 3, true)]
    [InlineData(404, 3, true)]
    public void AnAdWithAnImpressionAddress_IsReportedThereAlone(int status, int gets, bool noTarget)
    {
        Start();
        // Zero is no HTTP status; it marks the row that keeps the server's default answer, where
        // one GET is enough and no warning follows.
        if (status != 0)
        {
            Server.Impression.Default = WebServiceBehaviour.Answer(status);
        }

        Finish(Service.ExecuteImpression(AdUnit.Banner, Info(impressionUrl: ImpressionUrl)));

        Assert.Equal(gets, ImpressionGets);
        // A failing impression address does not fall back to a display event: with 500 there are
        // three GETs, no event and the no-target warning.
        Assert.Empty(Server.Events);
        var attempts = Warnings.Where(w => w.StartsWith("[cp] Can't execute impression request", StringComparison.Ordinal)).ToList();
        // Compares the whole list in order, so a fourth attempt or a wrong number in the text
        // fails too. An answered first attempt must leave the list empty.
        Assert.Equal(noTarget ? Enumerable.Range(1, 3).Select(i => $"[cp] Can't execute impression request on attempt {i} of 3.") : [], attempts);
        Assert.Equal(noTarget, Warnings.Contains(NoTarget));
    }

    [Theory]
    [InlineData(AdUnit.Banner, ConsentStatus.Granted, ConsentStatus.Granted, "banner", "id-7")]
    [InlineData(AdUnit.EmbeddedSquare, ConsentStatus.Granted, ConsentStatus.Granted, "default", "id-7")]
    [InlineData(AdUnit.Rewarded, ConsentStatus.Unknown, ConsentStatus.Denied, "rewarded", OmbrikImpressionTarget.DefaultIdfa)]
    [InlineData(AdUnit.Interstitial, ConsentStatus.Granted, ConsentStatus.Unknown, "interstitial", OmbrikImpressionTarget.DefaultIdfa)]
    [InlineData(AdUnit.Banner, ConsentStatus.Denied, ConsentStatus.Denied, null, null)]
    public void AnAdWithoutAnImpressionAddress_SendsADisplayEvent_AsTheConsentAllows(AdUnit unit, ConsentStatus analytics, ConsentStatus advertising, string? placementName, string? idfa)
    {
        // The order turns round here: the rows give analytics consent first, Start takes
        // advertising consent first. Analytics consent decides whether the event is sent,
        // advertising consent which id it carries. In the Rewarded row, Unknown analytics still
        // lets the event out, while Denied advertising replaces "id-7" with the default id.
        Start(advertising, analytics);

        Finish(Service.ExecuteImpression(unit, Info(clickUrl: ClickUrl)));

        Assert.Equal(0, ImpressionGets);
        // A null placement name marks the row that expects no event. It must return here, because
        // Assert.Single below fails on an empty list.
        if (placementName is null)
        {
            Assert.Empty(Server.Events);
            Assert.Contains(NoTarget, Warnings);
            return;
        }

        var body = JsonDocument.Parse(Assert.Single(Server.Events)).RootElement;
        Assert.Equal("display", body.GetProperty("event_type").GetString());
        // The name follows the ad unit rather than the ad's own placement: Info sets "default" for
        // the Banner row too, yet "banner" is sent.
        Assert.Equal(placementName, body.GetProperty("placement_name").GetString());
        Assert.Equal(idfa, body.GetProperty("tracking_idfa").GetString());
        // The property has to be present with a JSON null, since GetProperty throws when the name
        // is missing.
        Assert.Equal(JsonValueKind.Null, body.GetProperty("tracking_idfv").ValueKind);
        Assert.Equal(host.Engine.Options.AppIdentifier, body.GetProperty("app_id").GetString());
        Assert.Equal(AppId, body.GetProperty("promoted_app_id").GetString());
        Assert.Equal("Stack", body.GetProperty("promoted_app_name").GetString());
        Assert.Equal("game", body.GetProperty("promoted_app_type").GetString());
        Assert.Equal("creation-1", body.GetProperty("asset").GetString());
        Assert.Equal(ClickUrl, body.GetProperty("url").GetString());
        Assert.DoesNotContain(NoTarget, Warnings);
    }

    [Fact]
    public void WithoutAConsentService_TheZeroIdIsSent_AndTheIdIsNeverRead()
    {
        // Null keeps ChainTest from registering a consent service, but a readable "id-7" is still
        // registered. The default id below therefore comes from the missing consent service, not
        // from a missing id, and the event is sent all the same.
        Start(advertising: null);

        Finish(Service.ExecuteImpression(AdUnit.Banner, Info()));

        Assert.Contains("[ombrik] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.", Warnings);
        var body = JsonDocument.Parse(Assert.Single(Server.Events)).RootElement;
        Assert.Equal(OmbrikImpressionTarget.DefaultIdfa, body.GetProperty("tracking_idfa").GetString());
    }

    [Theory]
    [InlineData(false, "", "[ombrik] This platform does not support advertising identifier.")]
    [InlineData(true, "limited", "[ombrik] There was an error fetching advertising identifier limited")]
    public void AnIdThatCannotBeRead_SendsTheZeroIdEvenWithConsent(bool supported, string error, string logged)
    {
        // Both rows keep "id-7" and a granted status in the reading, so the default id shows that
        // the support flag or the error text alone is enough to discard it.
        Start(info: new AdvertisingIdInfo(supported, "id-7", ConsentStatus.Granted, error));

        Finish(Service.ExecuteImpression(AdUnit.Banner, Info()));

        Assert.Contains(logged, host.Log.Entries.Select(e => e.Message));
        Assert.Equal(OmbrikImpressionTarget.DefaultIdfa, JsonDocument.Parse(Assert.Single(Server.Events)).RootElement.GetProperty("tracking_idfa").GetString());
    }

    [Fact]
    public void ALaterGrant_ReadsTheId()
    {
        Start(ConsentStatus.Unknown);
        var target = Service.ImpressionTargets.OfType<OmbrikImpressionTarget>().Single();
        Assert.Equal(OmbrikImpressionTarget.DefaultIdfa, target.Idfa);

        Core.GetService<Sdk.Tests.crosspromo.Ombrik.FakeConsentService>()!.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        // Here a missing request counts as unfinished, the opposite of the wait in Start, so the
        // id is not read before the grant has led to a completed request.
        WaitUntil(() => target.IdentifierRequest?.IsCompleted ?? false);

        Assert.Equal("id-7", target.Idfa);
    }

    [Fact]
    public void ARefusedEvent_LogsTheAnswerWithoutTheId_AndFindsNoTarget()
    {
        Start();
        Server.Event.Default = WebServiceBehaviour.Answer(400);

        Finish(Service.ExecuteImpression(AdUnit.Banner, Info()));

        var error = Assert.Single(host.Log.Messages(LogLevel.Error));
        Assert.StartsWith("[ombrik] Impression event failed server-side.\nHttp code:BadRequest\nMessage:\n\nPayload: {", error, StringComparison.Ordinal);
        // Consent is granted in this test, so the event carries the real id; the logged payload
        // must show the placeholder instead, and the next check covers the rest of the message.
        Assert.Contains("\"tracking_idfa\":\"<redacted>\"", error, StringComparison.Ordinal);
        Assert.DoesNotContain("id-7", error, StringComparison.Ordinal);
        Assert.Contains(NoTarget, Warnings);
    }

    [Fact]
    public void AnUnreachableService_LogsTheFailure_AndFindsNoTarget()
    {
        Start();
        Server.Event.Default = WebServiceBehaviour.Dropped;

        Finish(Service.ExecuteImpression(AdUnit.Banner, Info()));

        // A dropped connection is logged as a warning with its exception, while an answer that
        // refuses the event is logged as an error.
        Assert.Contains(Warnings, w => w.StartsWith("[ombrik] Failed to send impression event.\nException:", StringComparison.Ordinal));
        Assert.Contains(NoTarget, Warnings);
    }

    [Theory]
    [InlineData((AdUnit)4, "", true)]
    [InlineData(AdUnit.Banner, "", false)]
    public void AFailureBeforeTheTargets_IsLogged_AndAnEmptyPlacementOnlyReported_StillRunsThem(AdUnit unit, string placement, bool stops)
    {
        Start();

        // Finish also asserts that the task succeeded, so the ArgumentOutOfRangeException for unit
        // 4 must be caught and logged inside the chain. It comes before the targets, hence no
        // event; an empty placement lets the chain go on, and one event arrives.
        Finish(Service.ExecuteImpression(unit, Info(placement: placement)));

        Assert.Equal(stops, host.Log.Messages(LogLevel.Error).Any(e => e.StartsWith("[cp] Unexpected error while processing impression.\n System.ArgumentOutOfRangeException", StringComparison.Ordinal)));
        Assert.Equal(stops ? 0 : 1, Server.Events.Count);
    }
}
