/*
 * Shapes the JSON body that pairs a promoted app with the app promoting it.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>An attribution-signature request; never sent on this platform.</summary>
public class SignRequest
{
    [SerializeToJsonAs("promoted_app_id")]
    public string? promotedAppId;

    /// <summary>
    /// The promoting app is called "source" in JSON, as in SignResponse.
    /// </summary>
    [SerializeToJsonAs("source_app_id")]
    public string? promotingAppId;

    [SerializeToJsonAs("ad_unit")]
    public string? adUnit;

    /// <summary>
    /// Goes out as 2.1 unless the creator overwrites it.
    /// </summary>
    [SerializeToJsonAs("api_version")]
    public string apiVersion = "2.1";

    [SerializeToJsonAs("fidelity_type")]
    public ushort fidelityType;
}
