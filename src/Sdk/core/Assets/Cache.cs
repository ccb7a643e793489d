using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Assets;

/// <summary>
/// The disk cache under the persistent data folder: sidecars, version tests, listing, moves and deletions of cached
/// files with their sidecars. Nothing is held in memory; every test reads the disk again.
/// </summary>
/// <remarks>
/// Safe from any thread. A sidecar that cannot be read (or names an extension the cache never gives) counts as
/// absent everywhere: it and its file are deleted where it is found.
/// </remarks>
public static class Cache
{
    public const string MetaExtension = ".meta";

    public const TargetDirectory CacheTargetDirectory = TargetDirectory.PersistentDataPath;

    /// <summary>Writes the sidecar of an existing file, replacing an older one.</summary>
    /// <exception cref="InvalidOperationException">The file does not exist.</exception>
    public static void CreateFileMeta(string relativePath, uint version, string? mimeType, string fileExtension)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (!FileUtility.FileExists(relativePath, CacheTargetDirectory))
        {
            throw new InvalidOperationException("Meta file cannot be created for non existing file: \"" + relativePath + "\".");
        }

        FileUtility.WriteTextFile(relativePath + MetaExtension, Json.SerializeToString(new AssetMetadata(version, mimeType, fileExtension ?? "")), CacheTargetDirectory);
    }

    /// <summary>The sidecar's record; nothing when it is absent or cannot be read as one.</summary>
    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory)
    {
        var text = FileUtility.ReadTextFile(fileMetaPath, targetDirectory);
        return text is null ? null : Parse(text);
    }

    public static bool ContainsFile(string relativePath) =>
        FileUtility.FileExists(relativePath, CacheTargetDirectory) && FileUtility.FileExists(relativePath + MetaExtension, CacheTargetDirectory);

    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion)
    {
        if (!ContainsFile(relativePath))
        {
            return false;
        }

        var metadata = LoadSidecarOf(relativePath);
        if (metadata is null)
        {
            Log.WarningFormat("Checking version of file {0}, but it does not exist!", relativePath);
            return false;
        }

        if (metadata.fileVersion > requiredVersion)
        {
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", relativePath);
        }

        return metadata.fileVersion >= requiredVersion;
    }

    /// <summary>The cached file of an address: nothing without sidecar or file; the path with <paramref name="isUpToDate"/> false when older than <paramref name="version"/>.</summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        isUpToDate = false;
        var path = AssetsUtility.GetTemporaryCachePathForUrl(remoteUrl, out var metadata);
        if (metadata is null || !FileUtility.FileExists(path, CacheTargetDirectory))
        {
            return null;
        }

        if (metadata.fileVersion < version)
        {
            return path;
        }

        if (metadata.fileVersion > version)
        {
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", remoteUrl);
        }

        isUpToDate = true;
        return path;
    }

    /// <summary>Deletes a cached file and its sidecar (beside it, or named without the extension the file was given), and optionally the folders left empty.</summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var sidecar = relativePath + MetaExtension;
        if (!FileUtility.FileExists(sidecar, CacheTargetDirectory))
        {
            sidecar = WithoutExtension(relativePath) + MetaExtension;
        }

        if (FileUtility.FileExists(sidecar, CacheTargetDirectory))
        {
            DeleteOne(sidecar);
        }

        if (FileUtility.FileExists(relativePath, CacheTargetDirectory))
        {
            DeleteOne(relativePath);
        }

        if (deleteEmptyParentDirectories)
        {
            DeleteEmptyParents(relativePath);
        }
    }

    public static void MoveFile(string oldRelativePath, string newRelativePath) => MoveFile(oldRelativePath, newRelativePath, CacheTargetDirectory);

    /// <summary>Moves a file and its sidecar, only when both exist; files at the targets are replaced.</summary>
    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (!FileUtility.FileExists(oldRelativePath, targetDirectory) || !FileUtility.FileExists(oldRelativePath + MetaExtension, targetDirectory))
        {
            return;
        }

        MoveReplacing(oldRelativePath, newRelativePath, targetDirectory);
        MoveReplacing(oldRelativePath + MetaExtension, newRelativePath + MetaExtension, targetDirectory);
    }

    /// <summary>Moves one file onto a path whose file, when there is one, it replaces.</summary>
    public static bool MoveReplacing(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (oldRelativePath == newRelativePath)
        {
            return true;
        }

        if (FileUtility.FileExists(oldRelativePath, targetDirectory) && FileUtility.FileExists(newRelativePath, targetDirectory))
        {
            FileUtility.DeleteFile(newRelativePath, targetDirectory);
        }

        return FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory);
    }

    public static DateTime GetLastAccessTimeToFile(string relativePath) => GetLastAccessTimeToFile(relativePath, CacheTargetDirectory);

    /// <summary>The file's last access; a file that is absent, or outside its folder, answers the earliest time there is.</summary>
    public static DateTime GetLastAccessTimeToFile(string relativePath, TargetDirectory targetDirectory) =>
        FileUtility.GetCheckedPathToFile(relativePath, targetDirectory) is { } path ? File.GetLastAccessTimeUtc(path) : DateTime.FromFileTimeUtc(0);

    /// <summary>The cached files under a folder, named as stored (sidecar path without ".meta", plus the extension the file was given).</summary>
    public static List<string> GetFilesInDirectory(string relativePathToSearch)
    {
        var root = FileUtility.GetGlobalPathToFile("", CacheTargetDirectory);
        var folder = FileUtility.GetCheckedPathToFile(relativePathToSearch, CacheTargetDirectory);
        var files = new List<string>();
        if (folder is null || !Directory.Exists(folder))
        {
            return files;
        }

        foreach (var sidecar in Directory.EnumerateFiles(folder, "*" + MetaExtension, SearchOption.AllDirectories).ToList())
        {
            var relative = Path.GetRelativePath(root, sidecar).Replace('\\', '/');
            var text = FileUtility.ReadTextFile(relative, CacheTargetDirectory);
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            var basePath = relative[..^MetaExtension.Length];
            var metadata = Parse(text);
            if (metadata is null)
            {
                DeleteUnreadable(basePath);
                continue;
            }

            files.Add(basePath + metadata.fileExtension);
        }

        return files;
    }

    /// <summary>The sidecar of a file downloaded to <paramref name="basePath"/>; an unreadable one is deleted with its file.</summary>
    internal static AssetMetadata? LoadSidecarOf(string basePath)
    {
        var text = FileUtility.ReadTextFile(basePath + MetaExtension, CacheTargetDirectory);
        if (text is null)
        {
            return null;
        }

        var metadata = Parse(text);
        if (metadata is null)
        {
            DeleteUnreadable(basePath);
        }

        return metadata;
    }

    private static AssetMetadata? Parse(string text)
    {
        AssetMetadata? metadata;
        try
        {
            metadata = Json.DeserializeFromString<AssetMetadata>(text);
        }
        catch (InvalidJsonFormatException e)
        {
            Log.Error(e.Message);
            return null;
        }

        // The extension is joined to cache paths, so only the ones the cache gives are trusted.
        return metadata is not null && AssetFileDownloadRequest.IsKnownExtension(metadata.fileExtension) ? metadata : null;
    }

    private static void DeleteUnreadable(string basePath)
    {
        Log.WarningFormat("The cache sidecar '{0}' cannot be read; it is deleted with its file.", basePath + MetaExtension);
        DeleteOne(basePath + MetaExtension);
        foreach (var extension in AssetFileDownloadRequest.KnownExtensions.Prepend(""))
        {
            if (FileUtility.FileExists(basePath + extension, CacheTargetDirectory))
            {
                DeleteOne(basePath + extension);
            }
        }
    }

    private static void DeleteOne(string relativePath)
    {
        try
        {
            FileUtility.DeleteFile(relativePath, CacheTargetDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Error while deleting file '{0}', because of I/O Exception.", relativePath);
        }
    }

    private static string WithoutExtension(string relativePath)
    {
        var folder = Path.GetDirectoryName(relativePath);
        var name = Path.GetFileNameWithoutExtension(relativePath);
        return string.IsNullOrEmpty(folder) ? name : folder.Replace('\\', '/') + FileUtility.DirectorySeparatorString + name;
    }

    private static void DeleteEmptyParents(string relativePath)
    {
        for (var path = Path.GetDirectoryName(relativePath); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            var global = FileUtility.GetCheckedPathToFile(path, CacheTargetDirectory);
            try
            {
                if (global is not null && Directory.Exists(global) && !Directory.EnumerateFileSystemEntries(global).Any())
                {
                    Directory.Delete(global, recursive: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
        }
    }
}
