using System.Globalization;
using Engine;
using Game.Tests.Ads.Facade;
using Platform.StandIns;
using Platform.Vendors;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Attribution;

public sealed class AppsFlyerProviderTests
{
    /// <summary>
    /// The script must be set before Started, because Initialize asks for the data. Failure and
    /// None both end as "unknown" with no stored ad source, while Malformed sets no property at all
    /// yet still raises the event once. Late raises twice: the time limit raises first, then the
    /// real answer replaces "unknown" with "cross_promo".
    /// </summary>
    [Theory]
    [InlineData(ConversionScript.Organic, "organic", null, "organic", 1)]
    [InlineData(ConversionScript.NonOrganic, "cross_promo", "coaster_launch", "cross_promo", 1)]
    [InlineData(ConversionScript.Malformed, null, null, null, 1)]
    [InlineData(ConversionScript.Failure, "unknown", null, null, 1)]
    [InlineData(ConversionScript.None, "unknown", null, null, 1)]
    [InlineData(ConversionScript.Late, "cross_promo", "coaster_launch", "cross_promo", 2)]
    public void ConversionData_BecomeTheAdNetworkCampaignAndAdSource_AndAreKnownWithinTenSeconds(
        ConversionScript script, string? adNetwork, string? campaign, string? adSource, int raised)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        AppsFlyer.StandIn.Conversion = script;
        var (provider, count) = Started(f);

        f.StepSeconds(9.5);
        // At 9.5 seconds the ten-second limit has not passed, so the two scripts without a timely
        // answer must still show no event. Five more seconds take the total to 14.5, beyond both
        // the limit and the late answer.
        Assert.Equal(script is ConversionScript.None or ConversionScript.Late ? 0 : 1, count());
        f.StepSeconds(5);

        Assert.True(provider.HasConversionData);
        Assert.Equal(raised, count());
        Assert.Equal(adNetwork, f.Analytics.UserProperties.GetValueOrDefault("ad_network"));
        Assert.Equal(campaign, f.Analytics.UserProperties.GetValueOrDefault("campaign"));
        // The null default tells a key that was never written from one that holds an empty string.
        Assert.Equal(adSource, Prefs.GetString(AppsFlyerProvider.AdSourceKey, null!));
        Assert.Equal(script == ConversionScript.Malformed, f.Engine.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("AppsFlyerProvider :: onConversionDataSuccess :: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A non-organic install without a media source counts as "organic", and an organic one ignores
    /// the media source it carries. A missing status still lets the campaign through, but a status
    /// of the wrong type (5) drops the campaign too and warns.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Non-organic\",\"campaign\":\"c\"}", "organic", "c", false)]
    [InlineData("{\"af_status\":\"Organic\",\"media_source\":\"m\"}", "organic", null, false)]
    [InlineData("{\"campaign\":\"c\"}", null, "c", false)]
    [InlineData("{\"af_status\":5,\"campaign\":\"c\"}", null, null, true)]
    public void ConversionDataBranches(string text, string? adNetwork, string? campaign, bool warns)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var (provider, count) = Started(f);

        provider.onConversionDataSuccess(text);

        Assert.Equal(1, count());
        Assert.Equal(adNetwork, f.Analytics.UserProperties.GetValueOrDefault("ad_network"));
        Assert.Equal(campaign, f.Analytics.UserProperties.GetValueOrDefault("campaign"));
        Assert.Equal(warns, f.Engine.Log.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void WithoutAnalytics_TheAdSourceIsStillStored()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // Must follow the host's constructor, which registers the fake analytics that this line
        // takes away.
        PellumServices.Use<Maltrove.Firebase.IFirebaseService>(null);
        var (provider, _) = Started(f);

        provider.onConversionDataSuccess("{\"af_status\":\"Non-organic\",\"media_source\":\"m\"}");
        // A failure after a success must leave the stored source alone, so "m" is still expected
        // below.
        provider.onConversionDataFail("x");

        Assert.Equal("m", Prefs.GetString(AppsFlyerProvider.AdSourceKey, ""));
    }

    [Fact]
    public void TheStart_SendsTheModuleVersions_AndSetsUpThePurchaseConnectorAndAdRevenue()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("Pellum_Test_Purchase", "true")));
        f.Analytics.AppInstanceId = "instance-7";
        f.Started();
        f.Remote.Load(("Pellum_Test_AdRevenue", "TRUE"));
        var provider = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();
        // Has to be set before Initialize: the analytics instance id is passed on as the customer
        // id only with consent.
        provider.hasGdprConsent = true;

        provider.Initialize("com.tavrin.coaster", "placeholder-dev-key");

        var standIn = AppsFlyer.StandIn;
        Assert.Equal("initSDK com.tavrin.coaster", standIn.Calls[0]);
        Assert.Equal("instance-7", standIn.CustomerUserId);
        Assert.True(standIn.Started);
        Assert.True(standIn.AdRevenueStarted);
        Assert.True(standIn.AdRevenueDebug);
        Assert.Equal("store=GOOGLE sandbox=True autoLog=AutoRenewableSubscriptions|InAppPurchases validation=True", standIn.PurchaseConnector);
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["pellum"] = "1.45.1 IS",
                ["iap"] = "2.1.0,2.1.0,2.1.0",
                ["cp"] = "6.4.2,6.4.2",
                ["ads"] = "7.3.0",
                ["med"] = "8.1.0",
            },
            standIn.AdditionalData);
        Assert.Equal(["START APPS FLYER INITIALIZE ", "END APPS FLYER INITIALIZE "], f.Engine.Log.Entries.Select(e => e.Message).Where(m => m.Contains("APPS FLYER", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutTheBillingLibrary_PurchasesAreNotTracked_AndTheStartGoesOn()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(), billing: false);
        var provider = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();

        provider.Initialize("com.tavrin.coaster", "placeholder-dev-key");

        Assert.Null(AppsFlyer.StandIn.PurchaseConnector);
        Assert.True(AppsFlyer.StandIn.Started);
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "AppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.");
    }

    [Fact]
    public void TheInstallId_StaysTheSameAcrossLaunches()
    {
        using var folder = new TemporaryFolder();
        string first;
        using (new TestEngine(folder.Path))
        {
            first = AppsFlyer.getAppsFlyerId();
            Assert.Equal(first, AppsFlyer.getAppsFlyerId());
        }

        // The first engine is disposed before a second opens on the same folder, so the id can
        // only match if it was kept in that folder. The engine without the folder must answer with
        // a different one.
        using (new TestEngine(folder.Path))
        {
            Assert.Equal(first, AppsFlyer.getAppsFlyerId());
        }

        using var other = new TestEngine();
        Assert.NotEqual(first, AppsFlyer.getAppsFlyerId());
    }

    /// <summary>
    /// The table knows Tajikistan as TAJ, so the standard TJK counts as unlisted. The fallback
    /// "AFG" has three letters, so callers can't rely on a two-letter result.
    /// </summary>
    [Theory]
    [InlineData("usa", "US")]
    [InlineData("DEU", "DE")]
    [InlineData("TAJ", "TJ")]
    [InlineData("SCG", "CS")]
    [InlineData("TJK", "AFG")]
    [InlineData("XYZ", "AFG")]
    [InlineData("", "AFG")]
    public void ThreeLetterCodes_BecomeTwoLetterCodes_AndUnlistedOnesAfg(string iso3, string iso2) =>
        Assert.Equal(iso2, DeviceRegionMechanism.ConvertISO3ToISO2(iso3));

    [Fact]
    public void TheCountryTable_HoldsItsCodesInOrder_EachWithItsStandardTwoLetterCode()
    {
        var codes = DeviceRegionMechanism.KnownCodes.ToList();

        Assert.Equal(126, codes.Count);
        Assert.Equal(codes.Order(StringComparer.Ordinal), codes);
        // The check goes round: DEU becomes DE, and RegionInfo turns DE back into DEU. TAJ can't
        // pass, since TJ leads back to TJK, and SCG is a withdrawn code.
        foreach (var code in codes.Where(c => c is not "TAJ" and not "SCG"))
        {
            Assert.Equal(code, new RegionInfo(DeviceRegionMechanism.ConvertISO3ToISO2(code)).ThreeLetterISORegionName);
        }
    }

    /// <summary>
    /// A reader answer wins over the locale and is converted, so US with TAJ gives TJ. With no
    /// country known the region is empty, not the converter's AFG.
    /// </summary>
    [Theory]
    [InlineData("FR", null, "FR")]
    [InlineData("US", "TAJ", "TJ")]
    [InlineData("", null, "")]
    public void TheDeviceRegion_ComesFromTheNativeCountryReader(string localeCountry, string? readerAnswer, string region)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        f.Bridge.Device.Country = localeCountry;
        DeviceCountryReaderStandIn.Of(f.Bridge).Iso3Country = readerAnswer;

        Assert.Equal(region, Pellum.GetDeviceRegion());
    }

    private static (AppsFlyerProvider Provider, Func<int> Raised) Started(FacadeHost f)
    {
        var provider = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();
        var raised = 0;
        // Subscribes before Initialize so that no early event is missed. The returned function
        // reads the captured counter, so it gives the count at the time it is called.
        provider.ReceivedConversionData += () => raised++;
        provider.Initialize("com.tavrin.coaster", "placeholder-dev-key");
        return (provider, () => raised);
    }
}
