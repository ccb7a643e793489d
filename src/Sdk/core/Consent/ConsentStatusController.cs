/*
 * Routes each status request by type: the advertising identifier is read from the device service,
 * other types from a store created by its configured type name. Either source may be absent, and
 * its types then read as Unknown. WaitForInitialization should finish before statuses are relied
 * on.
 */
using Maltrove.AdvertisingId;
using Maltrove.Utility;

namespace Maltrove.Consent;

/// <summary>The store, with the advertising-identifier status taken from the device reading instead.</summary>
public sealed class ConsentStatusController
{
    private readonly IConsentStatusData? store;
    private readonly IAdvertisingIdService? advertisingId;
    private readonly Engine.GameEngine? engine = Engine.GameEngine.Current;

    public ConsentStatusController(string consentStatusDataTypeName)
    {
        // The cast gives null both when no instance can be made and when it is not a store.
        store = ReflectionUtility.CreateInstance(consentStatusDataTypeName) as IConsentStatusData;
        if (store is null)
        {
            Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'", nameof(ConsentStatusController), consentStatusDataTypeName, nameof(ConsentConfigNode));
        }

        advertisingId = Core.GetService<IAdvertisingIdService>();
        if (advertisingId is not null)
        {
            // Only the device service's changes are passed on; those made through SetConsentStatus
            // are announced by the caller.
            advertisingId.ConsentStatusChanged += status => ConsentStatusChanged?.Invoke(ConsentType.AdvertisingIdentifier, status);
        }
    }

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>
    /// Reads the cached device status, so a fresh one needs WaitForInitialization first.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType type) => type == ConsentType.AdvertisingIdentifier
        ? advertisingId?.GetCachedConsentStatus() ?? ConsentStatus.Unknown
        : store?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType type, ConsentStatus status) => store?.SetConsentStatus(type, status);

    /// <summary>
    /// False when there is no store, as nothing was saved.
    /// </summary>
    public Task<bool> SaveConsentStatuses() => store?.SaveConsentStatuses() ?? Task.FromResult(false);

    /// <summary>Waits for a fresh advertising-identifier reading, then for the store; completes on the main thread.</summary>
    public async Task WaitForInitialization()
    {
        if (advertisingId is not null)
        {
            await ThreadUtility.OnMainThread(advertisingId.GetAdvertisingIdInfoAsync(), engine);
        }

        if (store is not null)
        {
            await ThreadUtility.OnMainThread(store.WaitForInitialization(), engine);
        }
    }
}
