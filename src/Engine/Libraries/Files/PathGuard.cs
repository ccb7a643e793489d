namespace Engine;

/// <summary>
/// Keeps paths inside a folder. The text of a path is not enough: a symbolic link inside the folder can lead out of
/// it, so the target a path resolves to is checked too.
/// </summary>
/// <remarks>Safe from any thread.</remarks>
public static class PathGuard
{
    // Deeper than any real chain of links; a loop of links ends here instead of overflowing the stack.
    private const int MaxLinkDepth = 40;

    /// <summary>
    /// The full path of <paramref name="relativePath"/> under <paramref name="folder"/>, or null when it leaves the
    /// folder by its text or through a link. The folder itself counts as inside.
    /// </summary>
    public static string? Inside(string folder, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        return IsWithin(root, full) && IsWithin(RealPath(root), RealPath(full)) ? full : null;
    }

    /// <summary>True when both name the same folder, whatever trailing separators they carry.</summary>
    public static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    /// <summary>
    /// The path with every symbolic link along it followed, as the system would when opening it; parts that do not
    /// exist yet are kept as they stand.
    /// </summary>
    public static string RealPath(string path) => RealPath(Path.GetFullPath(path), 0);

    private static string RealPath(string full, int depth)
    {
        if (depth > MaxLinkDepth)
        {
            throw new IOException($"Too many levels of symbolic links in \"{full}\".");
        }

        var current = Path.GetPathRoot(full)!;
        var parts = full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            // A relative link counts from the folder that holds it; its own parts may be links again.
            var resolved = Path.GetFullPath(Path.Combine(current, target));
            var rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
            return RealPath(rest.Length == 0 ? resolved : Path.Combine(resolved, rest), depth + 1);
        }

        return current;
    }

    private static bool IsWithin(string root, string path)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        path = Path.TrimEndingDirectorySeparator(path);
        return string.Equals(path, root, StringComparison.Ordinal) ||
            path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
