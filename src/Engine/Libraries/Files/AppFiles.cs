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

    /// <summary>
    /// The full path of a relative path inside a folder; a path that leaves the folder, by its text or through a
    /// symbolic link, is refused.
    /// </summary>
    public static string Resolve(AppFolder folder, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        return PathGuard.Inside(GetFolderPath(folder), relativePath)
            ?? throw new ArgumentException($"The path \"{relativePath}\" leaves the {folder} folder.", nameof(relativePath));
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
        WriteAtomically(ResolveWritableFile(folder, relativePath), data);

    public static void WriteText(AppFolder folder, string relativePath, string text) =>
        WriteBytes(folder, relativePath, new UTF8Encoding(false).GetBytes(text));

    public static void Delete(AppFolder folder, string relativePath) => File.Delete(ResolveWritableFile(folder, relativePath));

    /// <summary>Moves a file within a folder, creating the target's parent folder; an existing target is kept and the move refused.</summary>
    public static void Move(AppFolder folder, string fromRelativePath, string toRelativePath)
    {
        var from = ResolveWritableFile(folder, fromRelativePath);
        var to = ResolveWritableFile(folder, toRelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(from, to, overwrite: false);
    }

    public static bool FolderExists(AppFolder folder, string relativePath) => Directory.Exists(Resolve(folder, relativePath));

    public static void CreateFolder(AppFolder folder, string relativePath) => Directory.CreateDirectory(ResolveWritable(folder, relativePath));

    /// <summary>Deletes a folder and everything in it, when it exists. The folder root itself is never deleted.</summary>
    public static void DeleteFolder(AppFolder folder, string relativePath)
    {
        var path = ResolveWritable(folder, relativePath);
        if (PathGuard.SameFolder(path, GetFolderPath(folder)))
        {
            throw new ArgumentException($"Refusing to delete the {folder} folder itself.", nameof(relativePath));
        }

        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>
    /// Files in a folder (not below it) whose names match a pattern such as "*.meta", as paths relative to the app
    /// folder. A pattern is a file name with wildcards, never a path; links that lead out of the folder are left out.
    /// </summary>
    public static IReadOnlyList<string> ListFiles(AppFolder folder, string relativePath, string pattern = "*")
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (pattern.Contains('/', StringComparison.Ordinal) || pattern.Contains('\\', StringComparison.Ordinal) || pattern.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException($"The pattern \"{pattern}\" is not a file name pattern.", nameof(pattern));
        }

        var path = Resolve(folder, relativePath);
        if (!Directory.Exists(path))
        {
            return [];
        }

        var root = Path.GetFullPath(GetFolderPath(folder));
        return Directory.GetFiles(path, pattern)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(f => PathGuard.Inside(root, f) is not null)
            .Order(StringComparer.Ordinal)
            .ToList();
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

    /// <summary>
    /// A fresh name in the folder of <paramref name="path"/> for writing before the move into place; short, so that
    /// any name the folder accepts can be written.
    /// </summary>
    public static string TemporaryPathFor(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");

    private static string ResolveWritable(AppFolder folder, string relativePath)
    {
        if (folder == AppFolder.PackageAssets)
        {
            throw new InvalidOperationException("The package assets are read-only.");
        }

        return Resolve(folder, relativePath);
    }

    // Writing, moving or deleting a file at the folder's own path would act beside the folder, not in it.
    private static string ResolveWritableFile(AppFolder folder, string relativePath)
    {
        var path = ResolveWritable(folder, relativePath);
        return PathGuard.SameFolder(path, GetFolderPath(folder))
            ? throw new ArgumentException($"\"{relativePath}\" names the {folder} folder itself, not a file in it.", nameof(relativePath))
            : path;
    }
}
