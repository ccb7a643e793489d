/*
 * Carries what QueryService gathers; SendQueueRequest serializes it once, so every attempt posts
 * the same body.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The body of the queue request.</summary>
public class QueuePayload
{
    /// <summary>
    /// LoggedBody copies the payload field by field to redact this one, so new fields must be added
    /// there too.
    /// </summary>
    [SerializeToJsonAs("idfa")]
    public string? idfa;

    [SerializeToJsonAs("idfv")]
    public string? idfv;

    [SerializeToJsonAs("app_id")]
    public string? appId;

    [SerializeToJsonAs("device_region")]
    public string? regionCode;

    [SerializeToJsonAs("device_language")]
    public string? deviceLanguage;

    [SerializeToJsonAs("ad_units")]
    public List<string>? adUnits;
}
