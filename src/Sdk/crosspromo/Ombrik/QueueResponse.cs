using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The answer of the queue request.</summary>
public class QueueResponse
{
    [SerializeToJsonAs("app")]
    public string? appId;

    [SerializeToJsonAs("ad_units")]
    public QueueAdUnits? queueAdUnits;
}
