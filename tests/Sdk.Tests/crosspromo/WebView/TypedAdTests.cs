/*
 * Checks that the service's generic calls turn their class argument into one ad unit. A single
 * interstitial entry is loaded under the placement "menu" and then asked for through different
 * classes and placements.
 */
using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo.WebView;

public sealed class TypedAdTests : CoreTest
{
    [Fact]
    public void TypedCalls_PickTheUnitByTheExactClass()
    {
        Pack("{" + QuietSections + ",\"CrossPromo\":{\"waterfallsSource\":\"Sdk.Tests.crosspromo.RecordingSource, Sdk.Tests\"}}");
        var downloads = new FakeCreativeDownloads();
        var service = new CrossPromoService(new PassFilter()) { Downloads = downloads };
        service.Initialize();
        RecordingSource.Last!.GetAdController!(AdUnit.Interstitial).SetWaterfallsData([FakeQueueOwner.Entry("app0", "menu")]);
        downloads.CompleteAll();

        // Without a placement argument the "menu" entry does not match.
        Assert.False(service.IsAdAvailable<Interstitial>());
        Assert.True(service.IsAdAvailable<Interstitial>("menu"));
        Assert.IsType<Interstitial>(service.GetAd<Interstitial>("menu"));
        Assert.Null(service.GetAd<Rewarded>("menu"));
        Assert.Null(service.GetAd<Banner>());
        // WebViewAd stands for no unit, so the call throws, whereas Rewarded and Banner, with
        // nothing loaded, give null.
        var error = Assert.Throws<ArgumentException>(() => service.GetAd<WebViewAd>());
        Assert.Equal("Unsupported ad type: Maltrove.CrossPromo.WebViewAd", error.Message);
        service.Deinitialize();
    }
}
