/*
 * Maps the JSON key "video" to an address that may be null.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

public class EmbeddedSquareAssetCollection
{
    [SerializeToJsonAs("video")]
    public string? videoUrl;
}
