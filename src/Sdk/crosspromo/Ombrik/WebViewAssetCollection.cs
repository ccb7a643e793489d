using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>The creatives of a web-view unit: the page that frames the ad and its video.</summary>
public abstract class WebViewAssetCollection
{
    [SerializeToJsonAs("html")]
    public string? htmlUrl;

    [SerializeToJsonAs("video")]
    public string? videoUrl;
}
