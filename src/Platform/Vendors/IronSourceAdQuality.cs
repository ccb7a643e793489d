namespace Platform.Vendors;

/// <summary>The mediation maker's ad-quality SDK on the phone, as a stand-in that records its calls.</summary>
public static class IronSourceAdQuality
{
    public static void Initialize(string appKey) => IronSource.StandIn.Calls.Add("AdQuality.initialize " + appKey);

    public static void SetUserConsent(bool consent) => IronSource.StandIn.Calls.Add("AdQuality.setUserConsent " + consent);
}
