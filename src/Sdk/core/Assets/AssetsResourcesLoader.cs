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

    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundle:
                var routine = LoadBundleFromFile(bundle, relativePath, targetDirectory);
                if (Core.GetService<IComponentHostService>() is { } host)
                {
                    host.StartRoutine(routine);
                }
                else
                {
                    while (routine.MoveNext())
                    {
                    }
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
        if (texture == null)
        {
            request.Error = TextureErrorText;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }

        Log.InfoFormat("Loaded Texture from path {0}.", path);
        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
    }

    /// <summary>The texture of a PNG or JPEG file, or nothing.</summary>
    public static Texture2D? LoadTexture(string texturePath) => Decode(FileUtility.ReadBinaryFile(texturePath, TargetDirectory.Global), texturePath);

    /// <summary>The desktop build loads no bundles: the routine ends the request with the bundle error at its first step.</summary>
    public static IEnumerator LoadBundleFromFile(BundleRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Bundle = null;
        request.Error = BundleErrorText;
        request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        request.Finish(false);
        yield break;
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

    private static Texture2D? Decode(byte[]? bytes, string path)
    {
        if (bytes is not { Length: > 0 })
        {
            Log.WarningFormat("Resource \"{0}\" is read as null, please check if file exist.", path);
            return null;
        }

        var texture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(path) };
        return texture.LoadImage(bytes) ? texture : null;
    }
}
