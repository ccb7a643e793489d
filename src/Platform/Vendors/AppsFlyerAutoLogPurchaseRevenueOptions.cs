namespace Platform.Vendors;

/// <summary>The purchase kinds whose revenue the purchase connector logs by itself.</summary>
[Flags]
public enum AppsFlyerAutoLogPurchaseRevenueOptions
{
    Disabled = 0,
    AutoRenewableSubscriptions = 1,
    InAppPurchases = 2,
}
