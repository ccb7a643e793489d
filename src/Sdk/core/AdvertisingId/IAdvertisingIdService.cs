using Maltrove.Consent;

namespace Maltrove.AdvertisingId;

/// <summary>Reads the device's advertising identifier and derives its consent: limit ad tracking on is Denied, off Granted.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IAdvertisingIdService : ICoreService
{
    /// <summary>Raised on the main thread when a reading changes the status.</summary>
    event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>A fresh reading; calls made while one is pending share it. Completes on the main thread.</summary>
    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    /// <summary>The status of the last reading, Unknown before the first.</summary>
    ConsentStatus GetCachedConsentStatus();
}
