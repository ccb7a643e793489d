namespace Engine;

/// <summary>
/// The app's folders: persistent data, temporary cache and read-only package assets.
/// Each engine instance has its own, so a test or a second profile never touches another's files.
/// </summary>
public sealed class AppFolders
{
    public AppFolders(string persistentDataPath, string temporaryCachePath, string packageAssetsPath)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        TemporaryCachePath = Path.GetFullPath(temporaryCachePath);
        PackageAssetsPath = Path.GetFullPath(packageAssetsPath);
    }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    /// <summary>Read-only files shipped with the app.</summary>
    public string PackageAssetsPath { get; }

    /// <summary>The folders of a desktop install: XDG data and cache homes, and the assets beside the program.</summary>
    public static AppFolders ForUser(string appName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return new AppFolders(
            Path.Combine(string.IsNullOrEmpty(data) ? Path.Combine(home, ".local", "share") : data, appName),
            Path.Combine(string.IsNullOrEmpty(cache) ? Path.Combine(home, ".cache") : cache, appName),
            Path.Combine(AppContext.BaseDirectory, "Assets"));
    }

    /// <summary>Three fresh folders under one root, for tests.</summary>
    public static AppFolders UnderRoot(string root) =>
        new(Path.Combine(root, "data"), Path.Combine(root, "cache"), Path.Combine(root, "assets"));

    internal void EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }
}
