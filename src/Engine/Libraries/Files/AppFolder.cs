namespace Engine;

/// <summary>The app's folders that relative file paths are resolved against.</summary>
public enum AppFolder
{
    PersistentData,
    TemporaryCache,

    /// <summary>Read-only files shipped with the app.</summary>
    PackageAssets,
}
