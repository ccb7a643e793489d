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
}
