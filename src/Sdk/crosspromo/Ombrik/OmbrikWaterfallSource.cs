
using Engine;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>
/// The waterfall source of the maker's cross-promotion web service: once the advertising-identifier consent is
/// known it sends one queue request per start (three attempts, 3 s of real time apart) and hands each enabled unit's
/// list to that unit's controller.
/// </summary>
/// <remarks>
/// <see cref="Initialize"/> runs on the core's start-up path; the consent handler where the consent service raises
/// its event; the request and the hand-over on pool threads. Holds no lock: the controllers guard their queues.
/// </remarks>
public sealed partial class OmbrikWaterfallSource : IWaterfallsSource
{
    public const string ZeroIdentifier = "00000000-0000-0000-0000-000000000000";
    public const int MaxAttempts = 3;
    public const int RetryDelaySeconds = 3;
    private const string QueuePath = "api/queue";
    internal const string Redacted = "<redacted>";

    private OmbrikConfigNode? configNode;
    private string idfa = ZeroIdentifier;
    private string? idfv;
    private string appId = "";
    private GameEngine? engine;
    private IConsentService? consentService;
    private Action<ConsentType, ConsentStatus>? consentHandler;

    public Func<AdUnit, IAdUnitController>? GetAdController { get; private set; }

    /// <summary>How long one attempt may take; a time-out counts as no answer and is retried.</summary>
    internal TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Whether the request waits for its next attempt; tests step the engine only then.</summary>
    internal bool IsWaiting { get; private set; }

    /// <summary>The queue request of this start, once it was sent; tests wait on it.</summary>
    internal Task? Request { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
        GetAdController = getAdController;
        engine = GameEngine.RequireCurrent();
        configNode = Core.Config.GetDeserializedPropertyTree<OmbrikConfigNode>(OmbrikConfigNode.ConfigNodeKey);
        var metadata = Core.GetService<IApplicationMetadataService>()
            ?? throw new InvalidOperationException("The cross-promotion source needs the application-metadata service.");
        appId = metadata.StoreApplicationIdentifier;
        idfv = null;
        Log.Info("Initializing OMBRIK waterfall source");
        consentService = Core.GetService<IConsentService>();
        if (consentService is not null)
        {
            ProcessConsentStatus(consentService.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        }
        else
        {
            // Without a consent service nobody agreed to the identifier's use, so it is not read at all.
            Log.Warning("[ombrik] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            idfa = ZeroIdentifier;
            QueryService();
        }
    }

    public void Deinitialize()
    {
        Unsubscribe();
        GetAdController = null;
        configNode = null;
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    private void ProcessConsentStatus(ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Unknown:
                Subscribe();
                break;
            case ConsentStatus.Granted:
                _ = FetchAdvertisingIdentifier();
                break;
            case ConsentStatus.Denied:
                QueryService();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }

    private void Subscribe()
    {
        if (consentService is null)
        {
            return;
        }

        consentHandler = OnConsentStatusChanged;
        consentService.ConsentStatusChanged += consentHandler;
    }

    private void Unsubscribe()
    {
        if (consentService is not null && consentHandler is not null)
        {
            consentService.ConsentStatusChanged -= consentHandler;
        }

        consentHandler = null;
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.AdvertisingIdentifier)
        {
            return;
        }

        Unsubscribe();
        ProcessConsentStatus(status);
    }

    private async Task FetchAdvertisingIdentifier()
    {
        try
        {
            if (Core.GetService<IAdvertisingIdService>() is not { } service)
            {
                Log.Warning("[ombrik] Advertisements service is not available in the project, and the advertising identifier can't be fetched");
                idfa = ZeroIdentifier;
                QueryService();
                return;
            }

            // The reading ends on the main thread; the query goes on on a pool thread, counted until it is sent.
            var reading = service.GetAdvertisingIdInfoAsync();
            var info = await (engine is null ? reading : engine.MainThread.Background.Resume(reading, "[ombrik] queue request")).ConfigureAwait(false);
            idfa = IdentifierFrom(info);
            QueryService();
        }
#pragma warning disable CA1031 // a failed reading ends this start's request, it must not reach the caller
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("[ombrik] Error fetching Advertising Identifier. " + e.Message);
        }
    }

    /// <summary>The identifier to send for a reading: its id, or the zero id (with the reason logged) when it has none.</summary>
    internal static string IdentifierFrom(AdvertisingIdInfo info)
    {
        if (info.IsSupported && string.IsNullOrEmpty(info.ErrorMessage))
        {
            return info.Id;
        }

        if (info.IsSupported)
        {
            Log.Error("[ombrik] There was an error fetching advertising identifier " + info.ErrorMessage);
        }
        else
        {
            Log.Info("[ombrik] This platform does not support advertising identifier.");
        }

        return ZeroIdentifier;
    }

    private void QueryService()
    {
        var config = configNode;
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("[ombrik] App Id is not set in Ombrik Config Node. Won't query service for ads.");
            return;
        }

        if (config == null || !(config.queryForBanners || config.queryForEmbeddedSquare || config.queryForInterstitials || config.queryForRewarded))
        {
            Log.Warning("[ombrik] There's no ad unit for which 'Use' is marked as 'true' in the Ombrik Config Node. Won't query service for ads.");
            return;
        }

        if (QueueAddress(config.serviceUrl) is not { } address)
        {
            Log.ErrorFormat("[ombrik] The service address '{0}' is neither https nor http to this machine. Won't query service for ads.", config.serviceUrl);
            return;
        }

        var units = new List<string>();
        AddIf(units, config.queryForBanners, "banner");
        AddIf(units, config.queryForEmbeddedSquare, "video");
        AddIf(units, config.queryForInterstitials, "interstitial");
        AddIf(units, config.queryForRewarded, "rewarded");
        var payload = new QueuePayload
        {
            idfa = idfa,
            idfv = idfv,
            appId = appId,
            regionCode = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName,
            deviceLanguage = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName,
            adUnits = units,
        };
        Request = SendQueueRequest(address, payload, config);
    }

    private static void AddIf(List<string> units, bool enabled, string unit)
    {
        if (enabled)
        {
            units.Add(unit);
        }
    }

    /// <summary>The service address with its path replaced by the queue path, or none when it may not be used.</summary>
    internal static string? QueueAddress(string? serviceUrl) => ServiceAddress(serviceUrl, QueuePath);

    /// <summary>The service address with its path replaced by <paramref name="path"/> (scheme, host, port and query kept), or none when it may not be used.</summary>
    internal static string? ServiceAddress(string? serviceUrl, string path)
    {
        if (!Uri.TryCreate(serviceUrl, UriKind.Absolute, out var service) || !IsAllowedAddress(service))
        {
            return null;
        }

        return new UriBuilder(service) { Path = path }.Uri.AbsoluteUri;
    }

    /// <summary>https anywhere, http only to this machine.</summary>
    internal static bool IsAllowedAddress(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback);

    private async Task SendQueueRequest(string address, QueuePayload payload, OmbrikConfigNode config)
    {
        try
        {
            var body = Json.SerializeToString(payload);
            for (var attempt = 1; attempt <= MaxAttempts; attempt++)
            {
                Log.InfoFormat("Querying {0} on attempt {1} of {2}", address, attempt, MaxAttempts);
                var request = WebRequest.PostText(address, body);
                request.Timeout = RequestTimeout;
                var response = await request.SendAsync().ConfigureAwait(false);
                var status = response.Error == WebErrorKind.None ? response.StatusCode : 0;
                if (status == 400)
                {
                    // The answer is the server's to size: the log gets its beginning only.
                    Log.Error("[ombrik] Bad Request. No retry attempts will be made.\nRequest sent:" + LoggedBody(payload) + "\nResponse received:" + LogExcerpt.Of(response.Body));
                    return;
                }

                if (status == 204)
                {
                    Log.Info("[ombrik] queue request was successful, but no content is available for this app.");
                    return;
                }

                if (status is >= 200 and < 300)
                {
                    ProcessAnswer(response.Text, payload.appId, config);
                    return;
                }

                Log.WarningFormat(
                    "[ombrik] Could not fetch data from server on attempt {0} of {1}. Http return code: {2}. Waiting {3} seconds to retry.",
                    attempt, MaxAttempts, status == 0 ? "0" : ((System.Net.HttpStatusCode)status).ToString(), RetryDelaySeconds);
                if (attempt == MaxAttempts)
                {
                    Log.ErrorFormat("[ombrik] Could not fetch queue data after {0} failed attempts.", MaxAttempts);
                    return;
                }

                await WaitRealtime(RetryDelaySeconds).ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // the request runs on its own; an error ends it with the log line
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("[ombrik] Exception during communication with server.\n{0}", e);
        }
    }

    // The identifier is personal data, so a logged body never carries it.
    private static string LoggedBody(QueuePayload payload)
    {
        var copy = new QueuePayload
        {
            idfa = Redacted,
            idfv = payload.idfv,
            appId = payload.appId,
            regionCode = payload.regionCode,
            deviceLanguage = payload.deviceLanguage,
            adUnits = payload.adUnits,
        };
        return Json.SerializeToString(copy);
    }

    /// <summary>
    /// Completes after <paramref name="seconds"/> of the engine's real time, counted on its main thread; the waiter
    /// goes on on a pool thread, as the engine's background work until its next wait (the retry's request) begins.
    /// </summary>
    private Task WaitRealtime(double seconds)
    {
        var done = new TaskCompletionSource();
        var owner = engine ?? throw new InvalidOperationException("The source was not started.");
        IsWaiting = true;
        owner.MainThread.Post(() => RealtimeCalls.After(seconds, () =>
        {
            IsWaiting = false;
            _ = owner.MainThread.Background.Run("[ombrik] queue retry", done.SetResult);
        }));
        return done.Task;
    }
}
