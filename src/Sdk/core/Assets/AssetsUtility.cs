using System.Globalization;
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>Turns configured resources and temporary addresses into cache paths relative to the persistent data folder.</summary>
/// <remarks>Safe from any thread.</remarks>
public static class AssetsUtility
{
    public const string ResourcesRelativePath = "AssetBundles";

    public const string TemporaryFilesRelativePath = "Temp";

    // Room for "_" + the hash number, the longest extension and ".meta" within one file name.
    private const int MaximumStemBytes = 255 - 1 - 11 - 5 - 5;

    public static string CombineUri(string? baseUri, string? relativeUri)
    {
        if (string.IsNullOrEmpty(baseUri))
        {
            throw new ArgumentException("Server url cannot be empty.", nameof(baseUri));
        }

        return baseUri.TrimEnd('/') + "/" + (relativeUri ?? "").TrimStart('/');
    }

    public static string GetFilePathInCache(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        return ResourcesRelativePath + FileUtility.DirectorySeparatorString + relativePath.TrimStart('/', '\\');
    }

    /// <summary>"AssetBundles/{resource}/{variant}", or "AssetBundles/{resource}" for a variant without identifier.</summary>
    /// <exception cref="ArgumentException">An identifier is rooted or holds "..", so its path would leave the cache.</exception>
    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(variant);
        var resourcePath = CheckRelative(resource.identifier, "resource identifier");
        return string.IsNullOrEmpty(variant.identifier)
            ? GetFilePathInCache(resourcePath)
            : GetFilePathInCache(resourcePath + FileUtility.DirectorySeparatorString + CheckRelative(variant.identifier, "variant identifier"));
    }

    /// <summary>Refuses a configured path part that is empty-rooted, rooted or holds "..": cache paths never leave the cache.</summary>
    public static string CheckRelative(string? value, string what)
    {
        if (string.IsNullOrEmpty(value) || Path.IsPathRooted(value) || value[0] is '/' or '\\' || value.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException($"The {what} \"{value}\" is not a relative path inside the cache.", nameof(value));
        }

        return value;
    }

    /// <summary>
    /// "Temp/" + the address's stem + "_" + its hash number: where the address's file is downloaded before its
    /// extension is added. The stem is made safe as a file name.
    /// </summary>
    public static string GetTemporaryBasePathForUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var segment = url[(url.LastIndexOf('/') + 1)..];
        var dot = segment.LastIndexOf('.');
        var stem = FileNames.MakeSafe(dot < 0 ? segment : segment[..dot], MaximumStemBytes);
        return TemporaryFilesRelativePath + FileUtility.DirectorySeparatorString + stem + "_" + GetUrlHashNumber(url);
    }

    /// <summary>The absolute value of <see cref="GetUrlHash"/> in decimal; the one value without a positive counterpart keeps its minus sign.</summary>
    public static string GetUrlHashNumber(string url)
    {
        var hash = GetUrlHash(url);
        return (hash == int.MinValue ? hash : Math.Abs(hash)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The address's 32-bit text hash: two lanes from 5381 over pairs of UTF-16 units (lane = lane x 33 XOR unit),
    /// stopping at a unit 0, then lane1 + lane2 x 1566083941, all wrapping. It is stored in file names, so it never
    /// changes with the runtime.
    /// </summary>
    public static int GetUrlHash(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        unchecked
        {
            var lane1 = 5381;
            var lane2 = 5381;
            for (var i = 0; i < url.Length && url[i] != 0; i += 2)
            {
                lane1 = (lane1 * 33) ^ url[i];
                if (i + 1 >= url.Length || url[i + 1] == 0)
                {
                    break;
                }

                lane2 = (lane2 * 33) ^ url[i + 1];
            }

            return lane1 + (lane2 * 1566083941);
        }
    }

    /// <summary>
    /// The address's cache path: the base path plus the stored extension when its sidecar exists (given out as
    /// <paramref name="metadata"/>), else the base path. An unreadable sidecar counts as absent and is deleted with its file.
    /// </summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        var basePath = GetTemporaryBasePathForUrl(url);
        metadata = Cache.LoadSidecarOf(basePath);
        return metadata is null ? basePath : basePath + metadata.fileExtension;
    }
}
