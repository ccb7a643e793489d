/*
 * Gives derived event bodies their app id and identifiers, the latter under tracking_ keys that
 * QueuePayload doesn't use.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The fields of every event body.</summary>
public abstract class PayloadBase
{
    [SerializeToJsonAs("tracking_idfa")]
    public string? idfa;

    [SerializeToJsonAs("tracking_idfv")]
    public string? idfv;

    [SerializeToJsonAs("app_id")]
    public string? appId;
}
