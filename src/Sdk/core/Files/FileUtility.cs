using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Maltrove.Utility;

/// <summary>
/// Whole-file access by a path relative to one of the app's folders (<see cref="TargetDirectory"/>), the packed
/// read-only files included. Errors follow one rule (<see cref="IsIgnoredIoError"/>): the ones it drops are logged and
/// the operation answers false or null, any other file error reaches the caller.
/// </summary>
/// <remarks>Safe from any thread once <see cref="Application"/> holds the folders.</remarks>
public static partial class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";

    private const string StreamingAssetsWriteRefused = "You can't write to Streaming assets in runtime!";
    private const string StreamingAssetsChangeRefused = "You can't modify Streaming Assets in runtime!";
    private const string NoParentDirectory = "Can't get parent directory of target path ";

    public static string GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(relativeFilePath);
        return targetDirectory switch
        {
            TargetDirectory.Global => relativeFilePath,
            TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativeFilePath),
            TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativeFilePath),
            TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativeFilePath),
            TargetDirectory.StreamingAssets => Path.Combine(PackedRoot, relativeFilePath),
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory)),
        };
    }

    /// <summary>
    /// The global path of a file in its folder, or null (logged) when the relative path leaves the folder, by its text
    /// or through a symbolic link on the way: the engine's check of its own files. Global paths are taken as they are.
    /// </summary>
    public static string? GetCheckedPathToFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        var folder = targetDirectory switch
        {
            TargetDirectory.DataPath => Application.DataPath,
            TargetDirectory.PersistentDataPath => Application.PersistentDataPath,
            TargetDirectory.Cache => Application.TemporaryCachePath,
            _ => null,
        };
        if (folder is null || IsInside(folder, relativePath))
        {
            return path;
        }

        Log.ErrorFormat("The path '{0}' leads out of the {1} folder; it is refused.", relativePath, targetDirectory);
        return null;
    }

    /// <summary>A packed path with its package file renamed to base.apk, where split packages keep their assets.</summary>
    public static string GetBasePackagePath(string packedPath) => PackageName().Replace(packedPath, "base");

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            return FindPacked(GetGlobalPathToFile(relativePath, targetDirectory)) is not null;
        }

        return GetCheckedPathToFile(relativePath, targetDirectory) is { } path && File.Exists(path);
    }

    /// <summary>The file's bytes, or null when it is absent or an ignored error stopped the read.</summary>
    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            return ReadPackedBytes(GetGlobalPathToFile(relativePath, targetDirectory));
        }

        if (GetCheckedPathToFile(relativePath, targetDirectory) is not { } path)
        {
            return null;
        }

        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (IsIgnoredIoError(e))
        {
            LogIgnored("read " + path, e);
            return null;
        }
    }

    /// <summary>The file's UTF-8 text, or null when it is absent. Read errors of local files reach the caller.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            return ReadPackedText(GetGlobalPathToFile(relativePath, targetDirectory));
        }

        return GetCheckedPathToFile(relativePath, targetDirectory) is { } path && File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>Writes the whole file through a temporary file and a move, making its folder; false when nothing was written.</summary>
    public static bool WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryGetWritablePath(relativePath, targetDirectory, StreamingAssetsWriteRefused, out var path))
        {
            return false;
        }

        try
        {
            AppFiles.WriteAtomically(path, data);
            return true;
        }
        catch (Exception e) when (IsIgnoredIoError(e))
        {
            LogIgnored("write " + path, e);
            return false;
        }
    }

    public static bool WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WriteBinaryFile(relativePath, Utf8.GetBytes(data), targetDirectory);
    }

    /// <summary>
    /// Writes on a pool thread, as the current engine's background work until the callback has run;
    /// <paramref name="callback"/> gets whether the file was written, on that thread. A refusal answers false at once,
    /// inside the call.
    /// </summary>
    public static void WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryGetWritablePath(relativePath, targetDirectory, StreamingAssetsWriteRefused, out var path))
        {
            callback?.Invoke(false);
            return;
        }

        Action write = () =>
        {
            bool written;
            try
            {
                AppFiles.WriteAtomically(path, data);
                written = true;
            }
            catch (Exception e)
            {
                // Off the caller's stack nothing can catch it, so every failure is a logged false.
                Log.ErrorFormat("Could not write {0}: {1}", path, e.Message);
                written = false;
            }

            callback?.Invoke(written);
        };
        _ = GameEngine.Current is { } engine ? engine.MainThread.Background.Run("write " + path, write) : Task.Run(write);
    }

    public static void WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        WriteBinaryFileAsync(relativePath, Utf8.GetBytes(data), targetDirectory, callback);
    }

    public static bool DirectoryExists(string relativePath, TargetDirectory targetDirectory) =>
        GetCheckedPathToFile(relativePath, targetDirectory) is { } path && Directory.Exists(path);

    public static bool CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (!TryGetWritablePath(relativePath, targetDirectory, StreamingAssetsChangeRefused, out var path))
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (IsIgnoredIoError(e))
        {
            LogIgnored("create " + path, e);
            return false;
        }
    }

    public static bool DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (!TryGetWritablePath(relativePath, targetDirectory, StreamingAssetsChangeRefused, out var path))
        {
            return false;
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }

            return true;
        }
        catch (Exception e) when (IsIgnoredIoError(e))
        {
            LogIgnored("delete " + path, e);
            return false;
        }
    }

    /// <summary>Deletes the file when it exists; its errors reach the caller.</summary>
    public static bool DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (!TryGetWritablePath(relativePath, targetDirectory, StreamingAssetsChangeRefused, out var path))
        {
            return false;
        }

        if (File.Exists(path))
        {
            File.Delete(path);
        }

        return true;
    }

    /// <summary>Moves a file within one folder; a missing source does nothing, an occupied target is refused.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory) =>
        MoveFile(oldRelativePath, newRelativePath, targetDirectory, false);

    /// <summary>
    /// Moves a file within one folder; with <paramref name="overwrite"/> a file at the target is replaced in the same
    /// step, so the target always holds one whole file or the other.
    /// </summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory, bool overwrite)
    {
        if (!TryGetWritablePath(oldRelativePath, targetDirectory, StreamingAssetsChangeRefused, out var from))
        {
            return false;
        }

        if (GetCheckedPathToFile(newRelativePath, targetDirectory) is not { } to || !File.Exists(from))
        {
            return false;
        }

        if (!overwrite && File.Exists(to))
        {
            Log.Error("Cannot move file to the occupied path.");
            return false;
        }

        var parent = Path.GetDirectoryName(to);
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error(NoParentDirectory + to);
            return false;
        }

        try
        {
            Directory.CreateDirectory(parent);
            File.Move(from, to, overwrite);
            return true;
        }
        catch (Exception e) when (IsIgnoredIoError(e))
        {
            LogIgnored("move " + from, e);
            return false;
        }
    }

    /// <summary>The parts joined by "/", empty parts skipped, no doubled separator after a part that ends with one.</summary>
    public static string CombinePath(params string?[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var parts = paths.Where(static p => !string.IsNullOrEmpty(p)).ToList();
        var builder = new StringBuilder();
        for (var i = 0; i < parts.Count; i++)
        {
            builder.Append(parts[i]);
            if (i < parts.Count - 1 && !parts[i]!.EndsWith(DirectorySeparatorString, StringComparison.Ordinal))
            {
                builder.Append('/');
            }
        }

        return builder.ToString();
    }

    public static string FixPathFileProtocol(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Contains("://", StringComparison.Ordinal) ? path : FileProtocol + path;
    }

    /// <summary>"jar:file://{package}!/assets": the packed files' root inside the package file.</summary>
    private static string PackedRoot => "jar:file://" + Application.DataPath + "!/assets";

    public static int GetErrorCodeFromHresult(int hResult) => hResult ^ unchecked((int)0x80070000);

    public static int GetHResultFromErrorCode(int code) => code | unchecked((int)0x80070000);

    private static readonly UTF8Encoding Utf8 = new(false);

    [GeneratedRegex(@"(?<=\/)([A-Za-z0-9_\.]*)(?=\.apk)")]
    private static partial Regex PackageName();

    private static bool TryGetWritablePath(string relativePath, TargetDirectory targetDirectory, string refusal, out string path)
    {
        path = "";
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error(refusal);
            return false;
        }

        path = GetCheckedPathToFile(relativePath, targetDirectory) ?? "";
        if (path.Length == 0)
        {
            return false;
        }

        if (string.IsNullOrEmpty(Path.GetDirectoryName(Path.GetFullPath(path))))
        {
            Log.Error(NoParentDirectory + path);
            return false;
        }

        return true;
    }

    private static bool IsInside(string folder, string relativePath) => FullPathInside(folder, relativePath) is not null;

    private static string? FullPathInside(string folder, string relativePath)
    {
        try
        {
            return PathGuard.Inside(folder.Length == 0 ? "." : folder, relativePath);
        }
        catch (IOException)
        {
            // A loop of links leads nowhere the app may use.
            return null;
        }
    }

    private static void LogIgnored(string what, Exception e) =>
        Log.ErrorFormat("Could not {0}: {1}", what, e.Message);
}
