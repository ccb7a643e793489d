using System.Collections;
using Engine;
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>Loads files as textures or bundles, and downloads then loads them, for the asset requests.</summary>
/// <remarks>Main thread only.</remarks>
public static class AssetsResourcesLoader
{
    public const string TextureErrorText = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";

    public const string BundleErrorText = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    private const string ReadAsNullWarning = "Resource \"{0}\" is read as null, please check if file exist.";

    private static readonly EngineLocal<List<(BundleRequest Request, AssetBundleCreateRequest Load)>> RunningBundleLoads = new(static () => []);

    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundle:
                var host = Core.GetService<IComponentHostService>();
                if (host is null || host.StartRoutine(LoadBundleFromFile(bundle, relativePath, targetDirectory)) is null)
                {
                    // No host to step it frame by frame (the core has stopped): the bundle is read at once.
                    FinishBundle(bundle, OpenBundle(relativePath, targetDirectory).Complete());
                }

                break;
            case TextureRequest texture:
                LoadTexture(texture, relativePath, targetDirectory);
                break;
            default:
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                break;
        }
    }

    public static void LoadTexture(TextureRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        string path;
        byte[]? bytes;
        if (request.FileDownloadRequest is { } download)
        {
            path = download.DestinationPath;
            bytes = FileUtility.ReadBinaryFile(path, TargetDirectory.Global);
        }
        else
        {
            // Packed copies are read through the packed-folder reader, so they load like cached ones.
            path = FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
            bytes = FileUtility.ReadBinaryFile(relativePath, targetDirectory);
        }

        var texture = Decode(bytes, path);
        request.LoadedTexture = texture;
        if (texture != null)
        {
            Log.InfoFormat("Loaded Texture from path {0}.", path);
        }

        EndLoad(request, texture != null, TextureErrorText);
    }

    /// <summary>The texture of a PNG or JPEG file, or nothing.</summary>
    public static Texture2D? LoadTexture(string texturePath) => Decode(FileUtility.ReadBinaryFile(texturePath, TargetDirectory.Global), texturePath);

    /// <summary>
    /// Loads the bundle file one step a frame; it ends with the bundle (code 0), with the bundle error (200), or, when
    /// the core stops its services meanwhile, without a bundle as closed by the client (499).
    /// </summary>
    public static IEnumerator LoadBundleFromFile(BundleRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        var load = OpenBundle(relativePath, targetDirectory);
        var running = RunningBundleLoads.Value;
        running.Add((request, load));
        while (true)
        {
            // Ended from outside: the asset service stopped.
            if (request.IsDone)
            {
                load.Cancel();
                break;
            }

            if (load.IsDone)
            {
                FinishBundle(request, load.AssetBundle);
                break;
            }

            if (Core.IsDeinitializing)
            {
                EndUnfinished(request, load);
                break;
            }

            request.Progress = load.Progress;
            yield return null;
        }

        running.Remove((request, load));
    }

    /// <summary>
    /// Ends every bundle load still under way, as the asset service stops: the host that steps them stops right after
    /// it, and would leave them waiting for ever.
    /// </summary>
    public static void EndBundleLoads()
    {
        var running = RunningBundleLoads.Value;
        foreach (var (request, load) in running.ToArray())
        {
            EndUnfinished(request, load);
        }

        running.Clear();
    }

    /// <summary>Downloads a temporary resource into <paramref name="relativeSavePath"/>, then loads it.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout) =>
        DownloadAndLoad(request, new AssetFileDownloadRequest(url, relativeSavePath, version, timeout), null);

    /// <summary>Downloads a configured variant into its cache path, then loads it; the variant is marked as downloading meanwhile.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout)
    {
        ArgumentNullException.ThrowIfNull(serverConfig);
        ArgumentNullException.ThrowIfNull(variant);
        var url = AssetsUtility.CombineUri(serverConfig.url, AssetsUtility.CheckRelative(variant.serverRelativePath, "server path"));
        variant.DownloadRequest = request;
        DownloadAndLoad(request, new AssetFileDownloadRequest(url, AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion, timeout, appendsExtension: false), variant);
    }

    private static void DownloadAndLoad(AssetRequest request, AssetFileDownloadRequest download, AssetsResourceVariant? variant)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Downloading;
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress => request.Progress = progress,
            done =>
            {
                if (request.IsDone)
                {
                    Release(variant, request);
                    return;
                }

                LoadResourceFromFile(request, done.DownloadedFileLocation, TargetDirectory.PersistentDataPath);
                Release(variant, request);
            },
            failed =>
            {
                Release(variant, request);
                if (request.IsDone)
                {
                    return;
                }

                request.Error = failed.Error;
                request.StatusCode = failed.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }

    private static void Release(AssetsResourceVariant? variant, AssetRequest request)
    {
        if (variant is not null && ReferenceEquals(variant.DownloadRequest, request))
        {
            variant.DownloadRequest = null;
        }
    }

    /// <summary>Starts the engine's load; a packed file is read through the packed-folder reader first, as textures are.</summary>
    private static AssetBundleCreateRequest OpenBundle(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
        {
            return AssetBundle.LoadFromFileAsync(FileUtility.GetGlobalPathToFile(relativePath, targetDirectory));
        }

        var bytes = FileUtility.ReadBinaryFile(relativePath, targetDirectory);
        if (bytes is null)
        {
            Log.WarningFormat(ReadAsNullWarning, FileUtility.GetGlobalPathToFile(relativePath, targetDirectory));
        }

        return AssetBundle.LoadFromMemoryAsync(bytes ?? []);
    }

    private static void FinishBundle(BundleRequest request, AssetBundle? bundle)
    {
        request.Bundle = bundle;
        EndLoad(request, bundle != null, BundleErrorText);
    }

    /// <summary>Ends a load from a file: code 0 when it gave its texture or bundle, else 200 with the kind's text.</summary>
    private static void EndLoad(AssetRequest request, bool loaded, string errorText)
    {
        if (!loaded)
        {
            request.Error = errorText;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }

        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
    }

    /// <summary>
    /// Gives up a load the core's stop cut short: what it read is dropped and the request ends without a bundle. That
    /// is a failure even where nothing else went wrong, so a caller never takes a missing bundle for a loaded one.
    /// </summary>
    private static void EndUnfinished(BundleRequest request, AssetBundleCreateRequest load)
    {
        load.Cancel();
        if (request.IsDone)
        {
            return;
        }

        request.Progress = 0;
        request.Bundle = null;
        if (request.StatusCode == AssetsRequestStatusCode.Success)
        {
            request.Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ClientClosedRequest);
            request.StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        }

        request.Finish(false);
    }

    private static Texture2D? Decode(byte[]? bytes, string path)
    {
        if (bytes is not { Length: > 0 })
        {
            Log.WarningFormat(ReadAsNullWarning, path);
            return null;
        }

        var texture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(path) };
        return texture.LoadImage(bytes) ? texture : null;
    }
}
