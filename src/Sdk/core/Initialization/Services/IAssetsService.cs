/*
 * Declares how callers download, check, load and delete cached assets. A resource is addressed
 * either by a configured identifier, optionally with a variant, or by a plain address whose
 * version the caller supplies. Download methods return nothing and report through optional
 * callbacks, while load methods return a request object that their callbacks also receive. The
 * obsolete bundle methods take the same parameters as their resource counterparts. A failed start
 * of the implementation fails the core's start.
 */
using Maltrove.Assets;

namespace Maltrove;

/// <summary>
/// A basic service; the configuration's "servicesFacade/servicesConfig/assetsServiceType" names its implementation.
/// It downloads configured resources (with variants) and temporary resources (by address) into the disk cache and
/// loads them as textures or bundles.
/// </summary>
/// <remarks>
/// Main thread, except <see cref="DownloadTemporaryResource"/>: callable from any thread, a cache hit is answered
/// inside the call on the calling thread, a real download's progress and result later on the main thread.
/// </remarks>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "assetsServiceType", "Maltrove.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
    /// <summary>
    /// Applies to the service rather than to one resource, since no resource identifier is taken;
    /// the interface declares no matching removal.
    /// </summary>
    void AddDefaultVariant(string variantIdentifier);

    /// <summary>
    /// Typed as a mutable list, but nothing here promises that edits to it reach the service; add
    /// variants through AddDefaultVariant.
    /// </summary>
    List<string> GetDefaultVariants();

    bool IsDownloadingResource(string resourceIdentifier);

    bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// The result may be null, so check it before use even right after IsDownloadingResource.
    /// </summary>
    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier);

    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier);

    void CancelDownload(string resourceIdentifier);

    void CancelDownload(string resourceIdentifier, string variantIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier);

    void DeleteCachedResource(string resourceIdentifier);

    void DeleteCachedResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Gives no sign of the outcome; use the overload with callbacks when the caller must react to
    /// success or failure.
    /// </summary>
    void DownloadResource(string resourceIdentifier);

    void DownloadResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Each callback may be null. A success handler is given a request, but a failure handler may
    /// be given null and must check before reading it.
    /// </summary>
    void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    /// <summary>Downloads an address into "Temp"; <paramref name="failed"/> gets no request for an empty address.</summary>
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    /// <summary>
    /// The version comes from the caller, as in DownloadTemporaryResource, so pass the same number
    /// to both when asking about that download.
    /// </summary>
    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    /// <summary>
    /// Takes no version, so a caller cannot single out one version of an address for deletion.
    /// </summary>
    void DeleteTemporaryResource(string url);

    /// <summary>
    /// Declared non-null, unlike the temporary variant, so getting a path does not by itself show
    /// that the resource is cached; ask IsResourceUpToDate for its state.
    /// </summary>
    string GetCachedResourcePath(string resourceIdentifier);

    string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Null is a possible answer here, so check it before opening the path.
    /// </summary>
    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resourceIdentifier);

    /// <summary>
    /// A literal null as the second argument does not compile, because it fits both this overload
    /// and the one taking a variant; name the argument or cast it.
    /// </summary>
    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated = null);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated = null);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended = null, Action<ITextureRequest>? progressUpdated = null);

    /// <summary>
    /// Marked with a message only, so callers get a compiler warning rather than an error, and
    /// implementations must still provide the method.
    /// </summary>
    [Obsolete("IsBundleUpToDate is obsolete. Use IsResourceUpToDate instead.")]
    bool IsBundleUpToDate(string resourceIdentifier);

    [Obsolete("IsBundleUpToDate is obsolete. Use IsResourceUpToDate instead.")]
    bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated = null);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated = null);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended = null, Action<IBundleRequest>? progressUpdated = null);

    [Obsolete("DeleteCachedBundle is obsolete. Use DeleteCachedResource instead.")]
    void DeleteCachedBundle(string resourceIdentifier);

    [Obsolete("DeleteCachedBundle is obsolete. Use DeleteCachedResource instead.")]
    void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier);

    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    void DownloadBundle(string resourceIdentifier);

    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    void DownloadBundle(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// The callback types match those of DownloadResource, so a caller can move over by changing
    /// only the method name.
    /// </summary>
    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    [Obsolete("DownloadBundle is obsolete. Use DownloadResource instead.")]
    void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);
}
