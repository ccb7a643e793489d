using Maltrove.Consent;

namespace Maltrove.AdvertisingId;

/// <summary>One reading of the device's advertising identifier.</summary>
public sealed record AdvertisingIdInfo(bool IsSupported, string Id, ConsentStatus ConsentStatus, string ErrorMessage);
