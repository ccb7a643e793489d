/*
 * Pins the JSON shape of the records exchanged with the service, and the defaults and address
 * upgrade of the config node. Outgoing payloads are compared with whole literal strings, so a
 * renamed key, a changed order or a dropped null fails the test. Incoming answers are parsed from
 * literals and read back through the records' members. Nothing here goes over the network.
 */
using Maltrove.CrossPromo;
using Maltrove.CrossPromo.Ombrik;
using Maltrove.Serialization.Json;

namespace Sdk.Tests.crosspromo.Ombrik;

public sealed class OmbrikRecordsTests : SdkTest
{
    [Fact]
    public void QueuePayload_WritesItsKeysInOrder_WithTheAbsentIdfv()
    {
        var payload = new QueuePayload
        {
            idfa = "00000000-0000-0000-0000-000000000000",
            appId = "com.tavrin.coaster",
            regionCode = "DE",
            deviceLanguage = "de",
            adUnits = ["banner", "rewarded"],
        };

        // The member names differ from the keys, as regionCode is written as device_region. The
        // unset idfv must appear as null rather than be left out.
        Assert.Equal(
            "{\"idfa\":\"00000000-0000-0000-0000-000000000000\",\"idfv\":null,\"app_id\":\"com.tavrin.coaster\",\"device_region\":\"DE\",\"device_language\":\"de\",\"ad_units\":[\"banner\",\"rewarded\"]}",
            Json.SerializeToString(payload));
    }

    [Fact]
    public void EventPayload_WritesItsOwnKeysThenTheBaseKeys()
    {
        var payload = new EventPayload
        {
            idfa = "a",
            appId = "app",
            eventType = "display",
            adUnitType = EventPayload.PlacementName(AdUnit.Interstitial),
            promotedAppName = "n",
            promotedAppId = "p",
            promotedAppType = "game",
            clickTrackingUrl = "https://c",
            assetUrl = "https://v",
        };

        // The same idfa member that QueuePayload writes as idfa is written here as tracking_idfa,
        // and the keys shared with the base record come after the event's own. Swapping the two
        // payloads' key names would break both tests.
        Assert.Equal(
            "{\"event_type\":\"display\",\"placement_name\":\"interstitial\",\"promoted_app_name\":\"n\",\"promoted_app_id\":\"p\",\"promoted_app_type\":\"game\",\"url\":\"https://c\",\"asset\":\"https://v\",\"tracking_idfa\":\"a\",\"tracking_idfv\":null,\"app_id\":\"app\"}",
            Json.SerializeToString(payload));
    }

    /// <summary>
    /// EmbeddedSquare maps to "default" here, although the queue request and its answer call that
    /// unit "video"; the two namings must not be merged.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.EmbeddedSquare, "default")]
    [InlineData(AdUnit.Banner, "banner")]
    [InlineData(AdUnit.Interstitial, "interstitial")]
    [InlineData(AdUnit.Rewarded, "rewarded")]
    public void PlacementName_FollowsTheUnit(AdUnit unit, string expected) =>
        Assert.Equal(expected, EventPayload.PlacementName(unit));

    /// <summary>
    /// A cast to an enum isn't checked at run time, so the value 4 does reach PlacementName, which
    /// has to refuse it itself and name its parameter.
    /// </summary>
    [Fact]
    public void PlacementName_RefusesAnUnknownUnit() =>
        Assert.Equal("adUnit", Assert.Throws<ArgumentOutOfRangeException>(() => EventPayload.PlacementName((AdUnit)4)).ParamName);

    [Fact]
    public void QueueResponse_ReadsEveryUnitsList()
    {
        // The list under "video" lands in embeddedSquares, and each unit fills other asset keys:
        // standard and ipad for banners, video for squares, html and video for interstitials. The
        // empty rewarded list must come back as an empty list, not as null.
        const string answer = """
            {"app":"com.tavrin.coaster","ad_units":{
              "banner":[{"app_id":"b1","app_name":"B","click_url":"https://c","impression_url":"https://i","app_type":"game",
                         "app_store_product_page_id":"pp","alternative_click_url":"https://alt",
                         "assets":{"standard":"https://s.png","ipad":"https://l.png"}}],
              "video":[{"app_id":"v1","assets":{"video":"https://v.mp4"}}],
              "interstitial":[{"app_id":"i1","assets":{"html":"https://h.html","video":"https://i.mp4"}}],
              "rewarded":[]}}
            """;

        var response = Json.DeserializeFromString<QueueResponse>(answer)!;

        Assert.Equal("com.tavrin.coaster", response.appId);
        var banner = Assert.Single(response.queueAdUnits!.banners!);
        Assert.Equal(("b1", "B", "https://c", "https://i", "game", "pp", "https://alt"), (banner.appId, banner.appName, banner.clickUrl, banner.impressionUrl, banner.mediaType, banner.appStoreProductPageId, banner.alternativeClickUrl));
        Assert.Equal(("https://s.png", "https://l.png"), (banner.assets!.standardBannerUrl, banner.assets.ipadBannerUrl));
        Assert.Equal("https://v.mp4", Assert.Single(response.queueAdUnits.embeddedSquares!).assets!.videoUrl);
        var interstitial = Assert.Single(response.queueAdUnits.interstitials!).assets!;
        Assert.Equal(("https://h.html", "https://i.mp4"), (interstitial.htmlUrl, interstitial.videoUrl));
        Assert.Empty(response.queueAdUnits.rewarded!);
    }

    [Fact]
    public void SignRecords_HaveTheirDefaults()
    {
        var request = new SignRequest();
        var response = new SignResponse();

        Assert.Equal(("2.1", (ushort)0), (request.apiVersion, request.fidelityType));
        Assert.Equal(("", "", "", "", (ushort)0, 0L), (response.PromotedAppId, response.PromotingAppId, response.Nonce, response.Signature, response.CampaignId, response.Timestamp));
    }

    [Fact]
    public void SignResponse_ReadsItsPrivateFields()
    {
        // The key source_app fills PromotingAppId and promoted_app fills PromotedAppId, so the
        // distinct values "s" and "p" would expose a mix-up of the two.
        var response = Json.DeserializeFromString<SignResponse>("{\"promoted_app\":\"p\",\"source_app\":\"s\",\"nonce\":\"n\",\"signature\":\"sig\",\"campaign_id\":7,\"timestamp\":12}")!;

        Assert.Equal(("p", "s", "n", "sig", (ushort)7, 12L), (response.PromotedAppId, response.PromotingAppId, response.Nonce, response.Signature, response.CampaignId, response.Timestamp));
    }

    [Fact]
    public void OmbrikConfigNode_HasItsDefaults()
    {
        var node = OmbrikConfigNode.CreateInstance<OmbrikConfigNode>();

        Assert.Equal("CrossPromo.Ombrik", node.Key);
        // The scheme and the closing slash are checked instead of the whole address, so another
        // https address ending in a slash would pass too.
        Assert.StartsWith("https://", node.serviceUrl, StringComparison.Ordinal);
        Assert.EndsWith("/", node.serviceUrl, StringComparison.Ordinal);
        Assert.EndsWith("test/banner.html", node.bannerHtmlContainer, StringComparison.Ordinal);
        Assert.Equal("11122233-0000-0000-0000-000000000000", node.editorIdfa);
        Assert.True(node.queryForBanners && node.queryForEmbeddedSquare && node.queryForInterstitials && node.queryForRewarded);
        Assert.False(node.useDifferentAppIdInEditor);
    }

    /// <summary>
    /// The returned flag tells whether the address was changed. Only the former address gives true
    /// and becomes the default one; the current default and a custom loopback address give false
    /// and stay as they are.
    /// </summary>
    [Theory]
    [InlineData(OmbrikConfigNode.FormerServiceUrl, true, OmbrikConfigNode.DefaultServiceUrl)]
    [InlineData(OmbrikConfigNode.DefaultServiceUrl, false, OmbrikConfigNode.DefaultServiceUrl)]
    [InlineData("http://127.0.0.1:5000/", false, "http://127.0.0.1:5000/")]
    public void UpgradeVersion_RewritesOnlyTheFormerAddress(string serviceUrl, bool upgraded, string expected)
    {
        var node = OmbrikConfigNode.CreateInstance<OmbrikConfigNode>();
        node.serviceUrl = serviceUrl;

        Assert.Equal(upgraded, node.UpgradeVersion());
        Assert.Equal(expected, node.serviceUrl);
    }
}
