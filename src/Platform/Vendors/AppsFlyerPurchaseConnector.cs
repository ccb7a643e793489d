/*
 * Setters fill one pending settings object per engine, and build writes it out as a single line of
 * text. Call init first, since it starts a fresh object and discards whatever was set before.
 * Setters add nothing to the call record, so their values show only after build.
 */
using Engine;

namespace Platform.Vendors;

/// <summary>
/// The attribution SDK's purchase connector, as a stand-in: its settings are gathered until <see cref="build"/>, which
/// records them in <see cref="AttributionStandIn.PurchaseConnector"/>.
/// </summary>
/// <remarks>Main thread. The settings are kept per engine.</remarks>
public static class AppsFlyerPurchaseConnector
{
    private static readonly EngineLocal<Settings> Pending = new(static () => new Settings());

    public static void init(Behaviour? callbackReceiver, Store store)
    {
        _ = callbackReceiver;
        Pending.Value = new Settings { store = store };
        AppsFlyer.StandIn.Calls.Add("AppsFlyerPurchaseConnector.init " + store);
    }

    public static void setIsSandbox(bool isSandbox) => Pending.Value.sandbox = isSandbox;

    public static void setAutoLogPurchaseRevenue(params AppsFlyerAutoLogPurchaseRevenueOptions[] options) => Pending.Value.autoLog = options ?? [];

    public static void setPurchaseRevenueValidationListeners(bool enableCallbacks) => Pending.Value.validation = enableCallbacks;

    public static void build()
    {
        // The pending settings are not cleared, so a second build starts from the same values. Two
        // options passed separately read "autoLog=AutoRenewableSubscriptions|InAppPurchases",
        // while one combined flag value prints with a comma and a space instead.
        var s = Pending.Value;
        AppsFlyer.StandIn.PurchaseConnector = $"store={s.store} sandbox={s.sandbox} autoLog={string.Join("|", s.autoLog)} validation={s.validation}";
        AppsFlyer.StandIn.Calls.Add("AppsFlyerPurchaseConnector.build");
    }

    public static void startObservingTransactions() => AppsFlyer.StandIn.Calls.Add("AppsFlyerPurchaseConnector.startObservingTransactions");

    private sealed class Settings
    {
        public Store store;
        public bool sandbox;
        public AppsFlyerAutoLogPurchaseRevenueOptions[] autoLog = [];
        public bool validation;
    }
}
