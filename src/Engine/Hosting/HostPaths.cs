namespace Engine;

/// <summary>
/// Checks the folders and files a run will write before its first frame, so a bad path ends in one line that names
/// it and says why, rather than in an exception halfway through start-up.
/// </summary>
public static class HostPaths
{
    /// <summary>What is wrong with the run's data folders or screenshot file; nothing when all can be written.</summary>
    public static string? Check(HostOptions options, AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(folders);
        var origin = options.DataDirectory is null ? "" : $" (--data \"{options.DataDirectory}\")";
        foreach (var (what, path) in new[] { ("data folder", folders.PersistentDataPath), ("cache folder", folders.TemporaryCachePath) })
        {
            if (FolderProblem(path) is { } reason)
            {
                return $"Cannot use the {what} \"{path}\"{origin}: {reason}";
            }
        }

        if (options.Screenshot is { } shot)
        {
            var full = Path.GetFullPath(shot);
            if (Directory.Exists(full))
            {
                return $"Cannot write the screenshot \"{full}\": it is a folder.";
            }

            if (FolderProblem(Path.GetDirectoryName(full)!) is { } reason)
            {
                return $"Cannot write the screenshot \"{full}\": {reason}";
            }
        }

        return null;
    }

    /// <summary>The line for a screenshot that could not be written at the end of its run.</summary>
    public static string ScreenshotProblem(string path, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return $"Cannot write the screenshot \"{Path.GetFullPath(path)}\": {error.Message}";
    }

    /// <summary>Why files cannot be made in the folder (made first, with its parents, when missing); nothing when they can.</summary>
    private static string? FolderProblem(string folder)
    {
        // A file where a folder belongs is named as such: the system's own message ("not a directory") hides which.
        for (var part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (File.Exists(part))
            {
                return $"\"{part}\" is a file, not a folder.";
            }

            if (Directory.Exists(part))
            {
                break;
            }
        }

        try
        {
            Directory.CreateDirectory(folder);
            using var probe = new FileStream(
                Path.Combine(folder, $".write-check-{Guid.NewGuid():N}"),
                FileMode.CreateNew,
                FileAccess.Write,
                FileShare.None,
                1,
                FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied (it cannot be written).";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }
}
