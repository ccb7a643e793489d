/*
 * Adds the event's own fields to those of its base, each under the JSON name its attribute gives.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The body of a display event.</summary>
public class EventPayload : PayloadBase
{
    /// <summary>
    /// Indexed by the unit's numeric value, so the order must follow the enum: 2 gives
    /// "interstitial", 4 throws.
    /// </summary>
    private static readonly string[] PlacementNames = ["default", "banner", "interstitial", "rewarded"];

    [SerializeToJsonAs("event_type")]
    public string? eventType;

    /// <summary>
    /// Holds the unit's name from PlacementName, not the ad's placement identifier.
    /// </summary>
    [SerializeToJsonAs("placement_name")]
    public string? adUnitType;

    [SerializeToJsonAs("promoted_app_name")]
    public string? promotedAppName;

    [SerializeToJsonAs("promoted_app_id")]
    public string? promotedAppId;

    [SerializeToJsonAs("promoted_app_type")]
    public string? promotedAppType;

    [SerializeToJsonAs("url")]
    public string? clickTrackingUrl;

    /// <summary>
    /// OmbrikImpressionTarget fills this with the ad's creation id.
    /// </summary>
    [SerializeToJsonAs("asset")]
    public string? assetUrl;

    /// <summary>The "placement_name" text of <paramref name="adUnit"/>.</summary>
    public static string PlacementName(AdUnit adUnit) =>
        (int)adUnit is >= 0 and < 4 ? PlacementNames[(int)adUnit] : throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null);
}
