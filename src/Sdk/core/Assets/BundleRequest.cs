using Engine;

namespace Maltrove.Assets;

/// <summary>The load of an asset bundle; a finish raises <c>ProgressUpdated</c> at 1, then <c>Finished</c>.</summary>
public sealed class BundleRequest : ReportingAssetRequest<IBundleRequest>, IBundleRequest
{
    public AssetBundle? Bundle { get; set; }
}
