using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The store's billing library, which the attribution SDK's purchase connector needs: a fresh bridge has none, as a
/// phone without the store; <see cref="Install"/> adds its listener class, as the app's build would.
/// </summary>
public static class BillingLibraryStandIn
{
    public const string ListenerClassName = "com.android.billingclient.api.BillingClientStateListener";

    public static void Install(AndroidBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        bridge.DefineClass(ListenerClassName);
    }
}
