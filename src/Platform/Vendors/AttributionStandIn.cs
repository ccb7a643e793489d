using Engine;

namespace Platform.Vendors;

/// <summary>
/// How the attribution stand-in behaves in this engine (the conversion data it plays) and what it was told: a call
/// record, the consent, the customer user id and the additional data.
/// </summary>
/// <remarks>Main thread. One per engine (<see cref="AppsFlyer.StandIn"/>).</remarks>
public sealed class AttributionStandIn
{
    /// <summary>The file, in the app's persistent data folder, that keeps the install id across launches.</summary>
    public const string InstallIdFile = "attribution-install-id.txt";

    public ConversionScript Conversion { get; set; } = ConversionScript.Organic;

    public string MediaSource { get; set; } = "cross_promo";

    public string Campaign { get; set; } = "coaster_launch";

    /// <summary>Seconds of real time before late conversion data arrive: past the facade's 10 s time-out.</summary>
    public double LateSeconds { get; set; } = 12;

    /// <summary>The calls made, oldest first, as "name argument".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Whether user-level data may be kept; without it the customer user id is dropped.</summary>
    public bool HasConsentForDataUsage { get; internal set; } = true;

    public string? CustomerUserId { get; internal set; }

    public IReadOnlyDictionary<string, string>? AdditionalData { get; internal set; }

    public bool Started { get; internal set; }

    public bool AdRevenueStarted { get; internal set; }

    public bool AdRevenueDebug { get; internal set; }

    /// <summary>The purchase connector's settings once built: sandbox, auto-logged kinds, validation listeners.</summary>
    public string? PurchaseConnector { get; internal set; }

    /// <summary>The receiver of the SDK's callbacks, given at its start.</summary>
    internal Behaviour? Receiver { get; set; }
}
