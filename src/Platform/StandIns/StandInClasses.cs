using Platform.Android;

namespace Platform.StandIns;

/// <summary>Defines the native components' stand-ins on a new bridge.</summary>
internal static class StandInClasses
{
    /// <summary>
    /// BillingLibraryStandIn is not registered here; its listener class exists only after a
    /// separate Install call.
    /// </summary>
    public static void Register(AndroidBridge bridge)
    {
        AdvertisingIdReaderStandIn.Register(bridge);
        PrivacyPopupStandIn.Register(bridge);
        AnalyticsStandIn.Register(bridge);
        DeviceCountryReaderStandIn.Register(bridge);
        RemoteConfigStandIn.Register(bridge);
        WebViewAdPluginStandIn.Register(bridge);
    }
}
