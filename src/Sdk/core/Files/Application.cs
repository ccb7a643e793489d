using Engine;

namespace Maltrove.Utility;

/// <summary>
/// The app's folders and run mode, copied once at load so that worker threads can build paths without the engine.
/// Until <see cref="CacheRuntimeValues"/> runs for an engine, the first read copies them.
/// </summary>
/// <remarks>Kept per engine; written on the main thread, read from any.</remarks>
public static class Application
{
    public const bool ApplicationIsPlaying = true;
    public const bool IsDevelopmentBuild = false;

    private static readonly EngineShared<Values> States = new(static engine => Values.From(engine));

    public static bool IsBatchMode
    {
        get => States.Value.isBatchMode;
        set => States.Value.isBatchMode = value;
    }

    /// <summary>The app package's own path: on a desktop, the folder the program runs from.</summary>
    public static string DataPath
    {
        get => States.Value.dataPath;
        set => States.Value.dataPath = value;
    }

    public static string PersistentDataPath
    {
        get => States.Value.persistentDataPath;
        set => States.Value.persistentDataPath = value;
    }

    public static string TemporaryCachePath
    {
        get => States.Value.temporaryCachePath;
        set => States.Value.temporaryCachePath = value;
    }

    /// <summary>Where the packed read-only files are: the engine's package-assets folder.</summary>
    public static string StreamingAssetsPath
    {
        get => States.Value.streamingAssetsPath;
        set => States.Value.streamingAssetsPath = value;
    }

    /// <summary>Copies the current engine's folders and mode; the app calls it before its first scene loads.</summary>
    public static void CacheRuntimeValues()
    {
        var fresh = Values.From(GameEngine.RequireCurrent());
        var values = States.Value;
        values.isBatchMode = fresh.isBatchMode;
        values.dataPath = fresh.dataPath;
        values.persistentDataPath = fresh.persistentDataPath;
        values.temporaryCachePath = fresh.temporaryCachePath;
        values.streamingAssetsPath = fresh.streamingAssetsPath;
    }

    private sealed class Values
    {
        public volatile bool isBatchMode;
        public volatile string dataPath = "";
        public volatile string persistentDataPath = "";
        public volatile string temporaryCachePath = "";
        public volatile string streamingAssetsPath = "";

        public static Values From(GameEngine? engine) => engine is null
            ? new Values()
            : new Values
            {
                isBatchMode = engine.IsHeadless,
                dataPath = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory),
                persistentDataPath = engine.Folders.PersistentDataPath,
                temporaryCachePath = engine.Folders.TemporaryCachePath,
                streamingAssetsPath = engine.Folders.PackageAssetsPath,
            };
    }
}
