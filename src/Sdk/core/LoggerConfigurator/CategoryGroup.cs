using Maltrove.FilteredLogger.Config;
using Maltrove.Serialization.Json;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>A named list of category rules.</summary>
public sealed class CategoryGroup
{
    public string name = "New Group";

    public List<CategoryConfig> categories = [];

    /// <summary>Settings-editor locks; never stored.</summary>
    [DontSerializeToJson]
    public bool disableNameChanges;

    [DontSerializeToJson]
    public bool disableCategoriesChanges;
}
