namespace Maltrove.Utility;

/// <summary>The folder a relative path is resolved against.</summary>
public enum TargetDirectory
{
    /// <summary>No folder: the path is taken unchanged.</summary>
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,
    Cache = 3,

    /// <summary>The read-only files packed in the app package.</summary>
    StreamingAssets = 4,
}
