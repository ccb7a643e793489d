/*
 * Stands in for what the waterfall source talks to: the controllers that receive its lists, and
 * the metadata, consent and advertising identifier services registered with the core. The source
 * tests register the services before they initialize the source, then read back the recorded
 * lists, the subscriber count and the number of identifier readings. Answers are fixed by
 * constructor arguments, and returned tasks are already completed, so the fakes add no waiting of
 * their own.
 */
using Maltrove;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.CrossPromo;
using Sdk.Tests.core.Initialization;

namespace Sdk.Tests.crosspromo.Ombrik;

/// <summary>A controller that only keeps the lists it was handed.</summary>
internal sealed class RecordingController : IAdUnitController
{
    private readonly Lock gate = new();
    private readonly List<List<WaterfallEntry>> received = [];

    public IReadOnlyList<List<WaterfallEntry>> Received
    {
        get
        {
            lock (gate)
            {
                // The outer list is copied under the lock, so a test can enumerate it while
                // another list arrives; the inner lists are the very ones handed over.
                return [.. received];
            }
        }
    }

    /// <summary>
    /// Counts handed-over lists, not entries, so a single empty list already makes this true.
    /// </summary>
    public bool IsAvailable => Received.Count > 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    public void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        lock (gate)
        {
            received.Add(entries);
        }
    }

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    public void AdvanceQueue(string placement)
    {
    }
}

// Registered by the tests; the contract no configuration names keeps the core from making one.
internal sealed class FakeMetadata(string appId) : IApplicationMetadataService, INeverConfigured
{
    public bool IsInitialized => true;

    public string StoreApplicationIdentifier => appId;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public string GetPrivacyPolicyUrl() => "";

    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) => "";

    public string GetTermsOfServiceUrl() => "";

    public string GetTermsOfServiceUrl(bool shouldGetMobileView) => "";
}

internal sealed class FakeConsentService(ConsentStatus advertising, ConsentStatus analytics = ConsentStatus.Unknown) : IConsentService, INeverConfigured
{
    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public bool IsInitialized => true;

    /// <summary>
    /// An event without handlers is null, which counts as zero.
    /// </summary>
    public int Subscribers => ConsentStatusChanged?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Raises the event without changing what GetConsentStatus answers, so a listener learns the
    /// new status from the event's arguments alone.
    /// </summary>
    public void Change(ConsentType type, ConsentStatus status) => ConsentStatusChanged?.Invoke(type, status);

    public ConsentStatus GetConsentStatus(ConsentType consentType) => consentType switch
    {
        ConsentType.AdvertisingIdentifier => advertising,
        ConsentType.Analytics => analytics,
        _ => ConsentStatus.Unknown,
    };

    public void SetConsentStatus(ConsentType consentType, ConsentStatus status)
    {
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult("not here"));

    public Task<ConsentViewResult> OpenConsentManagementAsync() => AskForConsentAsync(ConsentType.All);

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}

internal sealed class FakeAdvertisingId(AdvertisingIdInfo? info) : IAdvertisingIdService, INeverConfigured
{
    public event Action<ConsentStatus>? ConsentStatusChanged;

    public bool IsInitialized => true;

    public int Readings { get; private set; }

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Readings++;
        ConsentStatusChanged?.Invoke(ConsentStatus.Unknown);
        // A null info throws straight from the call instead of returning a faulted task, because
        // the method isn't async; the reading has been counted by then.
        return info is null ? throw new InvalidOperationException("reader gone") : Task.FromResult(info);
    }

    public ConsentStatus GetCachedConsentStatus() => ConsentStatus.Unknown;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}
