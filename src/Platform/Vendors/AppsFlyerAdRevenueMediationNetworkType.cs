namespace Platform.Vendors;

/// <summary>The mediation network an ad revenue came through.</summary>
public enum AppsFlyerAdRevenueMediationNetworkType
{
    IronSource,
}
