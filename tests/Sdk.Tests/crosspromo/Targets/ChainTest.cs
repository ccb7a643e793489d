using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.CrossPromo;
using Maltrove.CrossPromo.Ombrik;
using Platform.StandIns;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;
using Sdk.Tests.crosspromo.Ombrik;

namespace Sdk.Tests.crosspromo.Targets;

/// <summary>A started service with its real targets, against the cross-promotion server on this test's loopback host.</summary>
public abstract class ChainTest : CoreTest
{
    protected const string AppId = "com.tavrin.stack";
    private const string SourceName = "Sdk.Tests.crosspromo.RecordingSource, Sdk.Tests";

    protected ChainTest()
    {
        Web = WebServicesHost.StartFor(host.Engine, new StandInProfile());

        // The store page is on this machine, so a followed redirect never leaves it; the click target treats its host as the store's.
        Server = CrossPromoServer.Start(Web, new CrossPromoCatalogue
        {
            App = "com.tavrin.coaster",
            StorePage = "http://localhost:" + Web.Address.Port + "/store/details?id={0}",
            Apps = [new() { Id = AppId, Name = "Stack" }],
        });
    }

    protected WebServicesHost Web { get; }

    protected CrossPromoServer Server { get; }

    protected CrossPromoService Service { get; private set; } = null!;

    internal FakeCreativeDownloads Downloads { get; } = new();

    protected string ClickUrl => Web.Url(CrossPromoServer.ClickPrefix + AppId + "/banner");

    protected string ImpressionUrl => Web.Url(CrossPromoServer.ImpressionPrefix + AppId + "/banner");

    /// <summary>
    /// Starts the service with the given consent (none: no consent service) and advertising-id reading; registered, so
    /// ads find it, unless told otherwise.
    /// </summary>
    protected CrossPromoService Start(ConsentStatus? advertising = ConsentStatus.Granted, ConsentStatus analytics = ConsentStatus.Granted, AdvertisingIdInfo? info = null, string section = "", bool register = true)
    {
        Pack("{" + QuietSections + ",\"CrossPromo\":{\"waterfallsSource\":\"" + SourceName + "\"" + section + "},\"CrossPromo.Ombrik\":{\"serviceUrl\":\"" + Server.ServiceUrl + "\"}}");
        if (advertising is { } status)
        {
            Core.AddStartedService(new FakeConsentService(status, analytics));
        }

        Core.AddStartedService(new FakeAdvertisingId(info ?? new AdvertisingIdInfo(true, "id-7", ConsentStatus.Granted, "")));
        Service = new CrossPromoService(new PassFilter()) { Downloads = Downloads };
        Service.Initialize();
        if (register)
        {
            Core.AddStartedService(Service);
        }

        var events = Service.ImpressionTargets.OfType<OmbrikImpressionTarget>().Single();
        WaitUntil(() => events.IdentifierRequest?.IsCompleted ?? true);
        Service.ClickTargets.OfType<RedirectAndOpenStoreClickTarget>().Single().StoreWebHost = "localhost";
        return Service;
    }

    protected DisplayedAdInfo Info(string impressionUrl = "", string clickUrl = "", string alternativeClickUrl = "", string placement = "default") => new()
    {
        placementIdentifier = placement,
        creationId = "creation-1",
        promotedAppId = AppId,
        promotedAppName = "Stack",
        clickTrackingUrl = clickUrl,
        impressionTrackingUrl = impressionUrl,
        promotedMediaType = "game",
        appStoreProductPageId = AppId,
        alternativeClickUrl = alternativeClickUrl,
    };

    /// <summary>Waits for a chain, then runs one frame so the opens it handed to the main thread have happened.</summary>
    protected void Finish(Task chain)
    {
        WaitUntil(() => chain.IsCompleted);
        Assert.True(chain.IsCompletedSuccessfully);
        host.Step();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && Service is not null)
        {
            Service.Deinitialize();
        }

        base.Dispose(disposing);
    }
}
