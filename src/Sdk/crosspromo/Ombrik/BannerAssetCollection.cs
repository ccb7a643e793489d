/*
 * Maps the JSON keys "standard" and "ipad" to addresses that may be null.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

public class BannerAssetCollection
{
    [SerializeToJsonAs("standard")]
    public string? standardBannerUrl;

    [SerializeToJsonAs("ipad")]
    public string? ipadBannerUrl;
}
