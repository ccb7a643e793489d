/*
 * Resolves resource and variant identifiers to configured variants, and these to cache paths, so
 * callers can query, locate, delete or cancel by name. Public calls go through FindResource, then
 * GetDefaultVariant or GetVariant, and hand the resulting path to Cache; temporary resources skip
 * the configuration and derive their path from the address. An unknown identifier throws instead
 * of answering false or null. Initialize must run first, because it loads the section that the
 * lookups search and empties the default variants, which the game adds afterwards.
 */
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>
/// The core's asset service: configured resources of the "CoreAssets" section and temporary resources by address,
/// downloaded into the disk cache and loaded as textures or bundles. Its start sweeps the cache of files no longer
/// configured and of temporary files unused for longer than the retention.
/// </summary>
/// <remarks>
/// Main thread, except <see cref="DownloadTemporaryResource"/> (any thread). Only the section, the default variants
/// and the variants' running requests are held; everything else is read from the disk again at each call.
/// </remarks>
[RequiredServices(typeof(IComponentHostService))]
[InitializeAfterServices(typeof(IComponentHostService))]
public sealed partial class AssetsService : CoreService, IAssetsService
{
    /// <summary>
    /// Never null: an empty section stands in before Initialize and after Deinitialize, so lookups
    /// then fail with "Could not find resource" rather than a null reference.
    /// </summary>
    private AssetsConfigNode configNode = new();
    private List<string> defaultVariants = [];

    private int Timeout => configNode.timeout;

    // A creative's server may drip or never end: temporary downloads are bounded in time and size.
    private int TemporaryTimeLimit => configNode.temporaryResourcesTimeLimit >= 1 ? configNode.temporaryResourcesTimeLimit : AssetsConfigNode.DefaultTemporaryResourcesTimeLimit;

    /// <summary>
    /// A configured value below 1, such as 0 or -5, gives the default, so the section cannot switch
    /// the bound off.
    /// </summary>
    private int TemporaryMaximumSize => configNode.temporaryResourcesMaximumSize >= 1 ? configNode.temporaryResourcesMaximumSize : AssetsConfigNode.DefaultTemporaryResourcesMaximumSize;

    protected override void Initialize()
    {
        // The null fallback covers a section that yields no object; the service then runs with the
        // node's own defaults.
        var read = Core.Config.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey);
        configNode = read != null ? read : new AssetsConfigNode();
        // Variants added before this point are lost, so AddDefaultVariant has to be called after
        // initialization.
        defaultVariants = [];
        // Must follow the assignment of configNode: the sweep deletes what that section does not
        // list, so running it on the initial empty node would treat configured files as undefined.
        SweepCache();
    }

    /// <summary>
    /// Running requests are reachable only through the variants of configNode, so the node is
    /// replaced after the loop has cancelled them.
    /// </summary>
    protected override void Deinitialize()
    {
        AssetsResourcesLoader.EndBundleLoads();
        defaultVariants.Clear();
        foreach (var resource in configNode.resources)
        {
            foreach (var variant in resource.GetVariants())
            {
                if (variant.DownloadRequest is { } request)
                {
                    request.CancelDownload();
                }
            }
        }

        configNode = new AssetsConfigNode();
    }

    /// <summary>
    /// The identifier applies to all resources, not one. Duplicates are kept but change nothing,
    /// since the list is only tested with Contains.
    /// </summary>
    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// Hands out the live list: a caller's edits change which variants are default. Deinitialize
    /// clears this same list, while Initialize puts a new one in its place, so a reference kept
    /// across a restart goes stale.
    /// </summary>
    public List<string> GetDefaultVariants() => defaultVariants;

    public bool IsDownloadingResource(string resourceIdentifier) => GetDefaultVariant(resourceIdentifier).IsDownloading;

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => GetVariant(resourceIdentifier, variantIdentifier).IsDownloading;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => GetDefaultVariant(resourceIdentifier).DownloadRequest;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) => GetVariant(resourceIdentifier, variantIdentifier).DownloadRequest;

    public void CancelDownload(string resourceIdentifier) =>
        CancelDownload(GetDefaultVariant(resourceIdentifier), $"There is no asset download request being active for the resource: {resourceIdentifier}.");

    public void CancelDownload(string resourceIdentifier, string variantIdentifier) =>
        CancelDownload(GetVariant(resourceIdentifier, variantIdentifier), $"There is no asset download request being active for the resource: {resourceIdentifier} with variant {variantIdentifier}.");

    public bool IsResourceUpToDate(string resourceIdentifier) => IsUpToDate(FindResource(resourceIdentifier), GetDefaultVariant(resourceIdentifier));

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier) =>
        IsUpToDate(FindResource(resourceIdentifier), GetVariant(resourceIdentifier, variantIdentifier));

    /// <summary>
    /// Removes the file, its sidecar and folders left empty. A packed copy is untouched, so
    /// IsResourceUpToDate can still answer true afterwards, and a running download is not
    /// cancelled.
    /// </summary>
    public void DeleteCachedResource(string resourceIdentifier) =>
        Cache.DeleteFile(AssetsUtility.GetVariantCachePath(FindResource(resourceIdentifier), GetDefaultVariant(resourceIdentifier)), true);

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier) =>
        Cache.DeleteFile(AssetsUtility.GetVariantCachePath(FindResource(resourceIdentifier), GetVariant(resourceIdentifier, variantIdentifier)), true);

    /// <summary>
    /// Needs both sidecar and file, with a stored version at least the one asked for: stored 3
    /// passes for 2 (with a warning) and for 3, but fails for 4.
    /// </summary>
    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        return isUpToDate;
    }

    /// <summary>
    /// The path includes the stored extension, for example "Temp/pic_12.png", while the sidecar is
    /// "Temp/pic_12.meta"; DeleteFile finds it by dropping the extension.
    /// </summary>
    public void DeleteTemporaryResource(string url) => Cache.DeleteFile(AssetsUtility.GetTemporaryCachePathForUrl(url, out _), true);

    /// <summary>
    /// Gives the place in the cache without testing that a file is there, and ignores a packed
    /// copy; ask IsResourceUpToDate for the state.
    /// </summary>
    public string GetCachedResourcePath(string resourceIdentifier) =>
        FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(FindResource(resourceIdentifier), GetDefaultVariant(resourceIdentifier)), Cache.CacheTargetDirectory);

    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier) =>
        FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(FindResource(resourceIdentifier), GetVariant(resourceIdentifier, variantIdentifier)), Cache.CacheTargetDirectory);

    public string? GetCachedTemporaryResourcePath(string url)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        // Null means that no readable sidecar exists. The file itself is not tested here, nor is
        // its version.
        return metadata is null ? null : FileUtility.GetGlobalPathToFile(path, Cache.CacheTargetDirectory);
    }

    /// <summary>The first resource of that identifier.</summary>
    /// <exception cref="ArgumentException">None is configured.</exception>
    public AssetsResource FindResource(string resourceIdentifier) =>
        configNode.resources.Find(r => r.identifier == resourceIdentifier)
        ?? throw new ArgumentException($"Could not find resource named \"{resourceIdentifier}\" in Assets config.", nameof(resourceIdentifier));

    /// <summary>The resource's only variant, or the first of its variants the game chose as a default.</summary>
    /// <exception cref="ArgumentException">The resource has variants and none was chosen.</exception>
    public AssetsResourceVariant GetDefaultVariant(string resourceIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        // A resource without variants ignores the chosen defaults altogether.
        if (!resource.HasVariants)
        {
            return resource.defaultVariant;
        }

        // The resource's own variant order decides, not the order of choosing: with variants "hd",
        // "sd" and defaults added as "sd", "hd", the result is "hd".
        return resource.variants.Find(v => defaultVariants.Contains(v.identifier))
            ?? throw new ArgumentException("Resource with identifier \"" + resourceIdentifier + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.", nameof(resourceIdentifier));
    }

    /// <exception cref="ArgumentException">The resource has no variant of that identifier.</exception>
    public AssetsResourceVariant GetVariant(string resourceIdentifier, string variantIdentifier) =>
        FindResource(resourceIdentifier).GetVariants().FirstOrDefault(v => v.identifier == variantIdentifier)
        ?? throw new ArgumentException("Variant with identifier \"" + variantIdentifier + "\" does not exist in \"" + resourceIdentifier + "\" resource.", nameof(variantIdentifier));

    /// <summary>
    /// A custom server counts only when it has an address, and then replaces the shared
    /// configuration as a whole; the two are not merged field by field.
    /// </summary>
    private AssetsServerConfig ServerOf(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.customServerConfig?.url) ? variant.customServerConfig : configNode.serverConfig;

    /// <summary>
    /// Throws for an empty, rooted or ".." server path, and for an empty server address. The join
    /// leaves one slash: "host/" and "a/b" give "host/a/b".
    /// </summary>
    private string AddressOf(AssetsResourceVariant variant) =>
        AssetsUtility.CombineUri(ServerOf(variant).url, AssetsUtility.CheckRelative(variant.serverRelativePath, "server path"));

    /// <summary>
    /// A packed version 4 with 5 required is not current, so the caller falls back to the cache.
    /// The file test comes last, after the checks that need no disk.
    /// </summary>
    private static bool IsPackedCopyCurrent(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath)
        && variant.versionInStreamingAssets >= variant.requiredVersion
        && FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);

    /// <summary>
    /// With a current packed copy the cache path is not even built, so neither the identifier check
    /// nor the sidecar read takes place.
    /// </summary>
    private static bool IsUpToDate(AssetsResource resource, AssetsResourceVariant variant) =>
        IsPackedCopyCurrent(variant) || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion);

    /// <summary>The cache path a variant was kept at before variants had folders of their own: "AssetBundles/" + its server path.</summary>
    private static string FormerCachePath(AssetsResourceVariant variant) =>
        AssetsUtility.GetFilePathInCache(AssetsUtility.CheckRelative(variant.serverRelativePath, "server path"));

    /// <summary>Moves a current copy from the former cache path to the cache path; false when there is none.</summary>
    private static bool MoveFromFormerPath(AssetsResource resource, AssetsResourceVariant variant, string cachePath)
    {
        var former = FormerCachePath(variant);
        // An outdated copy, or one lacking its sidecar, is not worth moving and stays where it is.
        if (!Cache.IsCachedVersionUpToDate(former, variant.requiredVersion))
        {
            return false;
        }

        // Both paths can coincide: identifier "ui" without variant and server path "ui" both give
        // "AssetBundles/ui". The copy is then already in place, which still counts as success.
        if (former != cachePath)
        {
            Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, VariantText(variant));
            Cache.MoveFile(former, cachePath);
        }

        return true;
    }

    private static string VariantText(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? "" : $" variant \"{variant.identifier}\"";

    /// <summary>
    /// Three cases: no request logs the warning, a request in the Downloading state is cancelled,
    /// and one in another state is left alone silently.
    /// </summary>
    private static void CancelDownload(AssetsResourceVariant variant, string warning)
    {
        if (variant.DownloadRequest is not { } request)
        {
            Log.Warning(warning);
            return;
        }

        if (request.State == AssetRequestState.Downloading)
        {
            request.CancelDownload();
        }
    }

    /// <summary>
    /// Works from the sidecars Cache lists, so a file without a sidecar is not seen here and stays
    /// on disk.
    /// </summary>
    private void SweepCache()
    {
        // Paths are compared exactly, including case: "AssetBundles/UI" does not protect
        // "AssetBundles/ui".
        var configured = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in configNode.resources)
        {
            foreach (var variant in resource.GetVariants())
            {
                try
                {
                    configured.Add(AssetsUtility.GetVariantCachePath(resource, variant));
                }
                catch (ArgumentException e)
                {
                    // A refused identifier has no cache path; the rest of the section still counts.
                    Log.Error(e.Message);
                }
            }
        }

        // The listing is a finished list, so deleting inside the loop does not disturb it.
        foreach (var file in Cache.GetFilesInDirectory(AssetsUtility.ResourcesRelativePath))
        {
            if (!configured.Contains(file))
            {
                Log.InfoFormat("Removed undefined assets resource from the cache: {0}", file);
                Cache.DeleteFile(file, true);
            }
        }

        // Taken once, so all files are measured against the same moment, in UTC like the access
        // times.
        var now = Engine.Time.DeviceUtcNow;
        var retention = configNode.TemporaryResourcesRetentionSpan;
        foreach (var file in Cache.GetFilesInDirectory(AssetsUtility.TemporaryFilesRelativePath))
        {
            // A sidecar whose file is gone gets a last access in the year 1601, which exceeds any
            // ordinary retention, so the orphan is removed too.
            if (now - Cache.GetLastAccessTimeToFile(file) > retention)
            {
                Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", file);
                Cache.DeleteFile(file, false);
            }
        }
    }
}
