using Maltrove.Config;

namespace Maltrove.CrossPromo;

/// <summary>The "CrossPromo" section: the waterfall source's type and the four ad units' settings.</summary>
public sealed class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigNodeKey = "CrossPromo";

    /// <summary>The catalogue name of the class that implements <see cref="IWaterfallsSource"/>.</summary>
    public string waterfallsSource = "";

    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();

    public BannerAdUnitConfiguration bannerConfiguration = new();

    public InterstitialConfiguration interstitialConfiguration = new();

    public RewardedConfiguration rewardedConfiguration = new();

    /// <summary>Read by nothing on this platform.</summary>
    public string iosSchemaTranslationUrl = "https://content.maltrove.example/crosspromo/schema-translation.json";

    public int maximumConcurrentDownloads = 3;

    public override string Key => ConfigNodeKey;
}
