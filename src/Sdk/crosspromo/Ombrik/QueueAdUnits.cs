/*
 * Receives the lists that ProcessAnswer passes on; a missing one stays null and HandOver treats it
 * like an empty one.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The lists of a queue answer, per unit.</summary>
public class QueueAdUnits
{
    [SerializeToJsonAs("banner")]
    public List<BannerQueueResponseElement>? banners;

    [SerializeToJsonAs("interstitial")]
    public List<InterstitialQueueResponseElement>? interstitials;

    [SerializeToJsonAs("rewarded")]
    public List<RewardedQueueResponseElement>? rewarded;

    /// <summary>
    /// Embedded squares use the key "video", the same name QueryService requests them by.
    /// </summary>
    [SerializeToJsonAs("video")]
    public List<EmbeddedSquareQueueResponseElement>? embeddedSquares;
}
