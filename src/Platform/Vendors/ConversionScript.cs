namespace Platform.Vendors;

/// <summary>What the attribution stand-in answers with the install's conversion data.</summary>
public enum ConversionScript
{
    /// <summary>An organic install.</summary>
    Organic,

    /// <summary>An install from <see cref="AttributionStandIn.MediaSource"/>'s campaign <see cref="AttributionStandIn.Campaign"/>.</summary>
    NonOrganic,

    /// <summary>A conversion text that is no JSON.</summary>
    Malformed,

    /// <summary>The conversion-data failure callback.</summary>
    Failure,

    /// <summary>No callback at all.</summary>
    None,

    /// <summary>The non-organic data, <see cref="AttributionStandIn.LateSeconds"/> after the start.</summary>
    Late,
}
