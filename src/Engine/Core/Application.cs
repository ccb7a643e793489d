namespace Engine;

/// <summary>The application's state as the engine current on the calling thread sees it.</summary>
public static class Application
{
    public static bool IsFocused => GameEngine.RequireCurrent().IsFocused;

    public static bool IsPaused => GameEngine.RequireCurrent().IsPaused;

    /// <summary>True in a development host (<see cref="EngineOptions.IsEditor"/>).</summary>
    public static bool IsEditor => GameEngine.RequireCurrent().Options.IsEditor;

    public static bool IsHeadless => GameEngine.RequireCurrent().IsHeadless;

    public static string PersistentDataPath => GameEngine.RequireCurrent().Folders.PersistentDataPath;

    public static string TemporaryCachePath => GameEngine.RequireCurrent().Folders.TemporaryCachePath;

    public static string PackageAssetsPath => GameEngine.RequireCurrent().Folders.PackageAssetsPath;

    public static string Version => GameEngine.RequireCurrent().Options.AppVersion;

    public static string Identifier => GameEngine.RequireCurrent().Options.AppIdentifier;

    /// <summary>Asks the host to end the run after this frame; behaviours get their quit call.</summary>
    public static void Quit() => GameEngine.RequireCurrent().RequestQuit();
}
