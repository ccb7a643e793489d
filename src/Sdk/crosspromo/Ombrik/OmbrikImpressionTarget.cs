using System.Net;
using Engine;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>
/// Reports the impression of an ad without an impression address as a "display" event to the cross-promotion web
/// service, with the advertising id the consent allows.
/// </summary>
/// <remarks>
/// <see cref="Initialize"/> runs on the service's start-up path; impressions on the threads of their chains; the id
/// request on a pool thread. The id is one reference written whole, so a reader sees the old text or the new one.
/// </remarks>
public sealed class OmbrikImpressionTarget : IImpressionTarget
{
    public const string DefaultIdfa = OmbrikWaterfallSource.ZeroIdentifier;
    private const string EventPath = "api/event";

    private readonly TargetHttpClient httpClient = new(followRedirects: true);
    private volatile string idfa = DefaultIdfa;
    private string? idfv;
    private string appId = "";
    private OmbrikConfigNode? configNode;
    private IConsentService? consentService;

    public int Priority => -10;

    /// <summary>The id the next event would carry with the advertising-id consent granted.</summary>
    internal string Idfa => idfa;

    /// <summary>The running id request, for tests to wait on.</summary>
    internal Task? IdentifierRequest { get; private set; }

    public void Initialize()
    {
        configNode = Core.Config.GetDeserializedPropertyTree<OmbrikConfigNode>(OmbrikConfigNode.ConfigNodeKey);
        appId = Application.Identifier;
        idfv = null;
        consentService = Core.GetService<IConsentService>();
        if (consentService is null)
        {
            // Nobody agreed to the id's use, so it is not read: events carry the zero id.
            Log.Warning("[ombrik] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            return;
        }

        OnAdvertisingConsent(consentService.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        consentService.ConsentStatusChanged += ConsentServiceOnConsentStatusChanged;
    }

    public void Deinitialize()
    {
        if (consentService is not null)
        {
            consentService.ConsentStatusChanged -= ConsentServiceOnConsentStatusChanged;
        }

        consentService = null;
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (!string.IsNullOrEmpty(adInfo.impressionTrackingUrl))
        {
            return false;
        }

        var id = DefaultIdfa;
        if (consentService is { } consent)
        {
            if (consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Denied)
            {
                return false;
            }

            id = IdFor(consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        }

        // The logged body never carries the id: it is personal data.
        return await SendRequest(Payload(adUnit, adInfo, id), () => Json.SerializeToString(Payload(adUnit, adInfo, OmbrikWaterfallSource.Redacted))).ConfigureAwait(false);
    }

    private EventPayload Payload(AdUnit adUnit, DisplayedAdInfo adInfo, string id) => new()
    {
        appId = appId,
        idfa = id,
        idfv = idfv,
        eventType = "display",
        adUnitType = EventPayload.PlacementName(adUnit),
        promotedAppId = adInfo.promotedAppId,
        promotedAppName = adInfo.promotedAppName,
        promotedAppType = adInfo.promotedMediaType,
        assetUrl = adInfo.creationId,
        clickTrackingUrl = adInfo.clickTrackingUrl,
    };

    private string IdFor(ConsentStatus status) => status switch
    {
        ConsentStatus.Granted => idfa,
        ConsentStatus.Unknown or ConsentStatus.Denied => DefaultIdfa,
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
    };

    /// <summary>Sends the event once; true only when the service took it.</summary>
    private async Task<bool> SendRequest(EventPayload payload, Func<string> loggedBody)
    {
        try
        {
            var config = configNode;
            var address = OmbrikWaterfallSource.ServiceAddress(config != null ? config.serviceUrl : null, EventPath)
                ?? throw new InvalidOperationException("The service address is neither https nor http to this machine.");
            var body = Json.SerializeToString(payload);
            var response = await httpClient.PostJsonAsync(address, body).ConfigureAwait(false);
            if (response.IsSuccess)
            {
                return true;
            }

            if (response.Error != WebErrorKind.None)
            {
                Log.WarningFormat("[ombrik] Failed to send impression event.\nException:{0}\nMessage:\n{1}", response.Exception?.Source ?? response.Error.ToString(), response.ErrorMessage);
                return false;
            }

            Log.ErrorFormat(
                "[ombrik] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}\nPayload: {2}",
                ((HttpStatusCode)response.StatusCode).ToString(), LogExcerpt.Of(response.Body), loggedBody());
            return false;
        }
#pragma warning disable CA1031 // an event that could not be made is logged; the chain goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("[ombrik] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", e.GetType().Name, e.Message);
            return false;
        }
    }

    private void ConsentServiceOnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type == ConsentType.AdvertisingIdentifier)
        {
            OnAdvertisingConsent(status);
        }
    }

    private void OnAdvertisingConsent(ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Granted:
                IdentifierRequest = RequestAdvertisingIdentifier();
                break;
            case ConsentStatus.Unknown:
            case ConsentStatus.Denied:
                break;
            default:
                Exceptions.Throw(new ArgumentOutOfRangeException(nameof(status), status, null));
                break;
        }
    }

    private async Task RequestAdvertisingIdentifier()
    {
        try
        {
            if (Core.GetService<IAdvertisingIdService>() is not { } service)
            {
                idfa = DefaultIdfa;
                return;
            }

            var info = await service.GetAdvertisingIdInfoAsync().ConfigureAwait(false);
            idfa = OmbrikWaterfallSource.IdentifierFrom(info);
        }
#pragma warning disable CA1031 // nobody waits for the request; a failure keeps the id it had
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("[ombrik] Error fetching Advertising Identifier. " + e.Message);
        }
    }
}
