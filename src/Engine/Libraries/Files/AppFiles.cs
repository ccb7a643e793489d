using System.Text;

namespace Engine;

/// <summary>
/// Whole-file access inside the current engine's folders (<see cref="AppFolders"/>). Relative paths may not
/// climb out of their folder, writes replace a file in one move so a crash never leaves half a file, and the
/// package assets are read-only.
/// </summary>
/// <remarks>Safe from any thread; the folders are read from the engine current at the call.</remarks>
public static class AppFiles
{
    public static string GetFolderPath(AppFolder folder) => GetFolderPath(GameEngine.RequireCurrent().Folders, folder);

    public static string GetFolderPath(AppFolders folders, AppFolder folder) => folder switch
    {
        AppFolder.PersistentData => folders.PersistentDataPath,
        AppFolder.TemporaryCache => folders.TemporaryCachePath,
        AppFolder.PackageAssets => folders.PackageAssetsPath,
        _ => throw new ArgumentOutOfRangeException(nameof(folder)),
    };

    /// <summary>The full path of a relative path inside a folder; a path that leaves the folder is refused.</summary>
    public static string Resolve(AppFolder folder, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var root = Path.GetFullPath(GetFolderPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The path \"{relativePath}\" leaves the {folder} folder.", nameof(relativePath));
        }

        return full;
    }

    public static bool Exists(AppFolder folder, string relativePath) => File.Exists(Resolve(folder, relativePath));

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    public static byte[]? ReadBytes(AppFolder folder, string relativePath)
    {
        var path = Resolve(folder, relativePath);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The file's UTF-8 text, or null when it does not exist.</summary>
    public static string? ReadText(AppFolder folder, string relativePath)
    {
        var path = Resolve(folder, relativePath);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    public static void WriteBytes(AppFolder folder, string relativePath, ReadOnlySpan<byte> data) =>
        WriteAtomically(ResolveWritable(folder, relativePath), data);

    public static void WriteText(AppFolder folder, string relativePath, string text) =>
        WriteBytes(folder, relativePath, new UTF8Encoding(false).GetBytes(text));

    public static void Delete(AppFolder folder, string relativePath) => File.Delete(ResolveWritable(folder, relativePath));

    /// <summary>Moves a file within a folder, creating the target's parent folder; an existing target is kept and the move refused.</summary>
    public static void Move(AppFolder folder, string fromRelativePath, string toRelativePath)
    {
        var from = ResolveWritable(folder, fromRelativePath);
        var to = ResolveWritable(folder, toRelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(from, to, overwrite: false);
    }

    public static bool FolderExists(AppFolder folder, string relativePath) => Directory.Exists(Resolve(folder, relativePath));

    public static void CreateFolder(AppFolder folder, string relativePath) => Directory.CreateDirectory(ResolveWritable(folder, relativePath));

    /// <summary>Deletes a folder and everything in it, when it exists. The folder root itself is never deleted.</summary>
    public static void DeleteFolder(AppFolder folder, string relativePath)
    {
        var path = ResolveWritable(folder, relativePath);
        if (path == Path.GetFullPath(GetFolderPath(folder)))
        {
            throw new ArgumentException($"Refusing to delete the {folder} folder itself.", nameof(relativePath));
        }

        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>Files in a folder (not below it) whose names match a pattern such as "*.meta", as paths relative to the app folder.</summary>
    public static IReadOnlyList<string> ListFiles(AppFolder folder, string relativePath, string pattern = "*")
    {
        var path = Resolve(folder, relativePath);
        if (!Directory.Exists(path))
        {
            return [];
        }

        var root = Path.GetFullPath(GetFolderPath(folder));
        return Directory.GetFiles(path, pattern).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Writes through a temporary file beside the target and moves it into place, creating the parent folder.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> data)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? throw new ArgumentException($"\"{path}\" has no parent folder.", nameof(path));
        Directory.CreateDirectory(directory);
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>A fresh name beside <paramref name="path"/> for writing before the move into place.</summary>
    public static string TemporaryPathFor(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    private static string ResolveWritable(AppFolder folder, string relativePath)
    {
        if (folder == AppFolder.PackageAssets)
        {
            throw new InvalidOperationException("The package assets are read-only.");
        }

        return Resolve(folder, relativePath);
    }
}
