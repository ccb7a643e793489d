namespace Maltrove.Assets;

/// <summary>
/// A loaded asset bundle. The desktop build has no bundle format, so none is ever loaded: bundle requests end with
/// the bundle error, and no code is ever loaded from a download.
/// </summary>
public sealed class AssetBundle
{
    private AssetBundle(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The bundles in memory: always none here.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => [];
}
