/*
 * Brings configured and temporary files to the game, trying local copies before the server. The
 * public overloads resolve identifiers to a resource and a variant, or take a url, and pass them
 * to a few private methods. Download methods only put the file in the cache and report through
 * callbacks; load methods return a request that AssetsResourcesLoader carries on to a texture or
 * bundle. The configured paths share the variant's DownloadRequest as a mark that a download is
 * running, and refuse a second one meanwhile. Callbacks can run before the public method returns.
 */
using Engine;
using Maltrove.Utility;

namespace Maltrove.Assets;

public sealed partial class AssetsService
{
    /// <summary>
    /// The number of arguments picks the overload: four reach the default variant, while the five
    /// in the method below reach a named one. Dropping or adding a null changes which is called.
    /// </summary>
    public void DownloadResource(string resourceIdentifier) => DownloadResource(resourceIdentifier, null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier, null, null, null);

    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        Download(FindResource(resourceIdentifier), GetDefaultVariant(resourceIdentifier), progressChangedTo, succeeded, failed);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        Download(FindResource(resourceIdentifier), GetVariant(resourceIdentifier, variantIdentifier), progressChangedTo, succeeded, failed);

    /// <summary>
    /// Fetches a file known only by its url, without loading it into memory. An up-to-date cached
    /// copy ends the call at once; otherwise the download runs under a total time limit and a size
    /// limit besides the usual time-out.
    /// </summary>
    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1);
            // No request exists for an empty url, so the handler gets null and must check for it
            // before reading an error or code.
            failed?.Invoke(null);
            return;
        }

        // Three answers are possible: a current path, which is served as it is; an outdated path,
        // which is deleted and downloaded again; and null, which only needs the download.
        var cached = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        if (isUpToDate && cached is not null)
        {
            progressChangedTo?.Invoke(1);
            var hit = new AssetFileDownloadRequest(url, cached, resourceVersion, Timeout);
            // Finished without ever being started, so the handler receives a completed request
            // that names the cached file, just as after a real download.
            hit.Finish(true);
            succeeded?.Invoke(hit);
            return;
        }

        // An older copy is replaced: it goes now, so no file of another extension is left behind it.
        if (cached is not null)
        {
            Cache.DeleteFile(cached, false);
        }

        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        // A null failure handler is passed on as null: wrapping it in the lambda would hide the
        // null and throw once the download failed.
        new AssetFileDownloadRequest(url, AssetsUtility.GetTemporaryBasePathForUrl(url), resourceVersion, Timeout)
            .WithLimits(TemporaryTimeLimit, TemporaryMaximumSize)
            .StartDownload(progressChangedTo, succeeded, failed is null ? null : r => failed(r));
    }

    /// <summary>
    /// The argument must be named: a bare null would fit both the string and the callback overload,
    /// and the call would not compile.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTexture(resourceIdentifier, ended: null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated = null) =>
        LoadConfigured(FindResource(resourceIdentifier), GetDefaultVariant(resourceIdentifier), Attach(new TextureRequest(), ended, progressUpdated));

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTexture(resourceIdentifier, variantIdentifier, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated = null) =>
        LoadConfigured(FindResource(resourceIdentifier), GetVariant(resourceIdentifier, variantIdentifier), Attach(new TextureRequest(), ended, progressUpdated));

    /// <summary>
    /// The url takes the place of a resource and variant as the key to the cached file, so the same
    /// url must be passed again to find it.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null) =>
        LoadTemporary(url, resourceVersion, Attach(new TextureRequest(), ended, progressUpdated));

    [Obsolete("IsBundleUpToDate is obsolete. Use IsResourceUpToDate instead.")]
    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier);

    [Obsolete("IsBundleUpToDate is obsolete. Use IsResourceUpToDate instead.")]
    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundle(resourceIdentifier, ended: null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated = null) =>
        LoadBundle(FindResource(resourceIdentifier), GetDefaultVariant(resourceIdentifier), ended, progressUpdated);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundle(resourceIdentifier, variantIdentifier, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated = null) =>
        LoadBundle(FindResource(resourceIdentifier), GetVariant(resourceIdentifier, variantIdentifier), ended, progressUpdated);

    /// <summary>
    /// Skips the search among loaded bundles that the configured overloads make, since a url brings
    /// no resourceName to look for.
    /// </summary>
    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null) =>
        LoadTemporary(url, resourceVersion, Attach(new BundleRequest(), ended, progressUpdated));

    [Obsolete("DeleteCachedBundle is obsolete. Use DeleteCachedResource instead.")]
    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier);

    [Obsolete("DeleteCachedBundle is obsolete. Use DeleteCachedResource instead.")]
    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCachedResource(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// Only stores the file, as DownloadResource does for a resource of either kind; LoadBundle is
    /// the call that gives a bundle in memory.
    /// </summary>
    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    public void DownloadBundle(string resourceIdentifier) => DownloadResource(resourceIdentifier);

    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    public void DownloadBundle(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier);

    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        DownloadResource(resourceIdentifier, progressChangedTo, succeeded, failed);

    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed) =>
        DownloadResource(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    /// <summary>
    /// Subscribes the caller's handlers before the request is handed to a load. A texture read from
    /// a local copy, a bundle found in memory or a refused download can end before the load method
    /// returns, and a handler added later would come too late.
    /// </summary>
    private static TRequest Attach<TRequest, TSelf>(TRequest request, Action<TSelf>? ended, Action<TSelf>? progressUpdated)
        where TRequest : ReportingAssetRequest<TSelf>
        where TSelf : class, IAssetRequest
    {
        if (ended is not null)
        {
            request.Finished += ended;
        }

        if (progressUpdated is not null)
        {
            request.ProgressUpdated += progressUpdated;
        }

        return request;
    }

    /// <summary>
    /// Makes sure the variant's file is in the cache, with three outcomes: already current, so
    /// succeeded runs at once; being downloaded by another request, so failed runs at once; or a
    /// new download, whose callbacks end it later.
    /// </summary>
    private void Download(AssetsResource resource, AssetsResourceVariant variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        var address = AddressOf(variant);
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        // The move is tried only when the first check fails. When it returns true, the file now
        // counts as current at cachePath and nothing is downloaded.
        if (IsUpToDate(resource, variant) || MoveFromFormerPath(resource, variant, cachePath))
        {
            var current = new AssetFileDownloadRequest(address, cachePath, variant.requiredVersion, Timeout, appendsExtension: false);
            progressChangedTo?.Invoke(1);
            current.Finish(true);
            succeeded?.Invoke(current);
            return;
        }

        if (variant.IsDownloading)
        {
            var refused = new AssetFileDownloadRequest(address, cachePath, variant.requiredVersion, Timeout, appendsExtension: false);
            refused.Finish(false);
            // Assigned after Finish and before the callback, so 402 is the code the failure
            // handler reads.
            refused.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
            progressChangedTo?.Invoke(1);
            failed?.Invoke(refused);
            return;
        }

        // Stands for the raw download on the variant, whose mark is typed as an AssetRequest. The
        // state has to be Downloading, because CancelDownload turns away a request in another
        // state.
        var tracking = new AssetRequest { State = AssetRequestState.Downloading };
        var download = new AssetFileDownloadRequest(address, cachePath, variant.requiredVersion, Timeout, appendsExtension: false);
        tracking.FileDownloadRequest = download;
        // Set before the start: if a callback ran at once, Release would have to find the mark
        // already there. Set afterwards, the mark would stay, and later downloads of this variant
        // would be refused.
        variant.DownloadRequest = tracking;
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, VariantText(variant));
        download.StartDownload(
            progress =>
            {
                tracking.Progress = progress;
                progressChangedTo?.Invoke(progress);
            },
            done =>
            {
                tracking.StatusCode = AssetsRequestStatusCode.Success;
                tracking.Finish(true);
                // Cleared before the caller's handler runs, so that handler can ask for the same
                // variant again without being refused as already downloading.
                Release(variant, tracking);
                succeeded?.Invoke(done);
            },
            lost =>
            {
                // Error and code go in before Finish, which replaces an empty Error with the
                // unknown-error text and code 1.
                tracking.Error = lost.Error;
                tracking.StatusCode = lost.StatusCode;
                tracking.Finish(false);
                Release(variant, tracking);
                failed?.Invoke(lost);
            });
    }

    private static void Release(AssetsResourceVariant variant, AssetRequest request)
    {
        // Only the request that owns the mark may clear it: if A ends late, when B has already
        // taken the variant, B's mark stays.
        if (ReferenceEquals(variant.DownloadRequest, request))
        {
            variant.DownloadRequest = null;
        }
    }

    /// <summary>
    /// Looks in memory first, then falls back to the packed copy, the cache and the server through
    /// LoadConfigured.
    /// </summary>
    private BundleRequest LoadBundle(AssetsResource resource, AssetsResourceVariant variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = Attach<BundleRequest, IBundleRequest>(new BundleRequest(), ended, progressUpdated);
        // Matched by name alone; an empty resourceName skips the search. A bundle already in
        // memory is reused because opening its file a second time fails, as the loader's
        // BundleErrorText warns.
        var loaded = string.IsNullOrEmpty(variant.resourceName) ? null : AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == variant.resourceName);
        if (loaded != null)
        {
            Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", variant.resourceName);
            request.Bundle = loaded;
            request.StatusCode = AssetsRequestStatusCode.Success;
            request.Finish(true);
            return request;
        }

        return LoadConfigured(resource, variant, request);
    }

    /// <summary>
    /// Chooses the source in a fixed order: packed copy, cache, server. The same request comes back
    /// in each case, possibly finished already, so a caller should look at IsDone before it waits.
    /// </summary>
    private T LoadConfigured<T>(AssetsResource resource, AssetsResourceVariant variant, T request)
        where T : AssetRequest
    {
        var variantText = VariantText(variant);
        if (IsPackedCopyCurrent(variant))
        {
            // Warns without stopping: with requiredVersion 1 and versionInStreamingAssets 2, a
            // packed copy that passed the check above is still loaded.
            if (variant.versionInStreamingAssets > variant.requiredVersion)
            {
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, variantText);
            }

            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, variantText);
            AssetsResourcesLoader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return request;
        }

        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        // The move comes first because it may put a file at cachePath; the version is checked only
        // when nothing was moved. The download branch needs both to fail.
        if (!MoveFromFormerPath(resource, variant, cachePath) && !Cache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            // The request does not join the running download: it ends here as failed with 402, and
            // the caller has to try again later. Error is filled before Finish so that text and
            // code are kept.
            if (variant.IsDownloading)
            {
                request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
                request.State = AssetRequestState.Idle;
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.Finish(false);
                return request;
            }

            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, variantText);
            // The loader marks the variant itself, in the same DownloadRequest that the check
            // above and Download read, and clears it when the download has ended.
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, ServerOf(variant), resource, variant, Timeout);
            return request;
        }

        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, variantText);
        // With no FileDownloadRequest on the request, a texture is read from cachePath under the
        // given directory and is done on return; a bundle is normally stepped over later frames.
        AssetsResourcesLoader.LoadResourceFromFile(request, cachePath, Cache.CacheTargetDirectory);
        return request;
    }

    private T LoadTemporary<T>(string url, uint resourceVersion, T request)
        where T : AssetRequest
    {
        var cached = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        if (isUpToDate && cached is not null)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cached);
            AssetsResourcesLoader.LoadResourceFromFile(request, cached, Cache.CacheTargetDirectory);
            return request;
        }

        if (cached is not null)
        {
            // Deleted before the download starts, so if that fails neither the older copy nor a
            // new one is left.
            Cache.DeleteFile(cached, false);
        }

        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        // The save path comes before the url here, the reverse of the AssetFileDownloadRequest
        // constructor. Both are strings, so swapping them would still compile.
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, AssetsUtility.GetTemporaryBasePathForUrl(url), url, resourceVersion, Timeout);
        return request;
    }
}
