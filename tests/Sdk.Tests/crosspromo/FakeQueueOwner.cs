using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo;

/// <summary>The service as the controllers see it: a filter of installed apps, the unit settings and the downloads.</summary>
internal sealed class FakeQueueOwner : IPlacementQueueOwner
{
    public HashSet<string> Installed { get; } = [];

    public FakeCreativeDownloads Fake { get; } = new();

    public ICreativeDownloads? Downloads => Fake;

    public bool CanShowAd(AdFilterArgs args) => !Installed.Contains(args.bundleId ?? "");

    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => new EmbeddedSquareAdUnitConfiguration(),
        AdUnit.Banner => new BannerAdUnitConfiguration(),
        AdUnit.Interstitial => new InterstitialConfiguration(),
        _ => new RewardedConfiguration(),
    };

    /// <summary>An entry of app <paramref name="id"/> with a video and, unless told otherwise, a host page.</summary>
    public static WaterfallEntry Entry(string id, string placement = "default", bool host = true, bool video = true) => new()
    {
        internalId = id,
        targetPlacement = placement,
        hostAssetUrl = host ? $"https://cdn.test/{id}.html" : "",
        contentAssetsUrl = video ? new() { ["video"] = $"https://cdn.test/{id}.mp4" } : [],
        displayName = "App " + id,
        creationId = $"https://cdn.test/{id}.mp4",
    };

    /// <summary>A queue of the given entries whose creatives are all on the device, except those named.</summary>
    public AdQueue Queue(int count, params int[] missing)
    {
        var queue = new AdQueue("default", this);
        for (var i = 0; i < count; i++)
        {
            var data = Entry("app" + i).ToAdData();
            if (!missing.Contains(i))
            {
                data.localContentAssetUrl = "/local/" + i + ".mp4";
                data.localHostAssetUrl = "/local/" + i + ".html";
            }

            queue.Add(data);
        }

        return queue;
    }
}
