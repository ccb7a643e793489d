using Maltrove.Consent;
using Platform.Android;

namespace Maltrove.AdvertisingId;

/// <summary>The reader's listener; its answer arrives on the reader's thread and is handed to the main thread.</summary>
public sealed class AndroidAdvertisingIdNativeProxy(Action<AdvertisingIdInfo> received)
    : AndroidJavaProxy("com.maltrove.gaid.GoogleAdvertisingIdListener")
{
    public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string id, string errorMessage)
    {
        Log.InfoFormat("{0}::AdvertisingIdInfoReceived isLimitAdTrackingEnabled: {1} errorMessage: {2}", nameof(AndroidAdvertisingIdNativeProxy), isLimitAdTrackingEnabled, errorMessage);
        received(new AdvertisingIdInfo(true, id ?? "", isLimitAdTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted, errorMessage ?? ""));
    }
}
