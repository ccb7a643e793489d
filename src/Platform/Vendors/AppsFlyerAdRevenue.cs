using System.Globalization;

namespace Platform.Vendors;

/// <summary>The attribution SDK's ad-revenue module, as a stand-in that records its start in <see cref="AppsFlyer.StandIn"/>.</summary>
public static class AppsFlyerAdRevenue
{
    public static void setIsDebug(bool isDebug)
    {
        AppsFlyer.StandIn.AdRevenueDebug = isDebug;
        AppsFlyer.StandIn.Calls.Add("AppsFlyerAdRevenue.setIsDebug " + isDebug);
    }

    public static void start()
    {
        AppsFlyer.StandIn.AdRevenueStarted = true;
        AppsFlyer.StandIn.Calls.Add("AppsFlyerAdRevenue.start");
    }

    /// <summary>Records one ad revenue as "logAdRevenue network mediation revenue currency key=value,...".</summary>
    public static void logAdRevenue(string monetizationNetwork, AppsFlyerAdRevenueMediationNetworkType mediationNetwork, double eventRevenue, string revenueCurrency, Dictionary<string, string>? additionalParameters)
    {
        var parameters = string.Join(",", (additionalParameters ?? []).Select(static p => p.Key + "=" + p.Value));
        AppsFlyer.StandIn.Calls.Add($"logAdRevenue {monetizationNetwork} {mediationNetwork} {eventRevenue.ToString(CultureInfo.InvariantCulture)} {revenueCurrency} {parameters}");
    }
}
