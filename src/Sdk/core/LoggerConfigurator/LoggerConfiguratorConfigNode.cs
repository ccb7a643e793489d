/*
 * Stores the logger's output settings and category rules and answers them as the logger's
 * configuration. The severity filter and output type come from the release settings, and the rules
 * are gathered from the predefined and grouped categories. LoggerConfiguratorOutputLoader hands
 * this node out and listens for its external updates.
 */
using Maltrove.Config;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>The logger section of the core configuration; this build runs with its release settings.</summary>
public sealed class LoggerConfiguratorConfigNode : JsonConfigNode, ILoggerOutputConfig
{
    public const string DefaultNodeFileName = "Logger Config Node";

    /// <summary>
    /// Narrows the default filter, which lets all severities through, so Info messages are dropped
    /// unless the configuration says otherwise.
    /// </summary>
    public BuildFilterSettings releaseBuildFilterSettings = new() { typeFilter = Severity.Warning | Severity.Error };

    public BuildFilterSettings devBuildFilterSettings = new();

    public BuildFilterSettings editorFilterSettings = new();

    public CategoryGroup predefinedCategories = new() { name = "Predefined Categories", disableNameChanges = true, disableCategoriesChanges = true };

    public List<CategoryConfig> customCategories = [];

    public List<CategoryGroup> groupedCategories = [];

    public Severity TypeFilter => releaseBuildFilterSettings.typeFilter;

    public Type OutputProviderType => releaseBuildFilterSettings.OutputType;

    /// <summary>
    /// Each read builds a new list, predefined rules first, but the rule objects in it are shared
    /// with this node.
    /// </summary>
    public IReadOnlyList<CategoryConfig>? Categories =>
        [.. predefinedCategories.categories, .. groupedCategories.SelectMany(static g => g.categories)];

    public bool DisableBuiltInOutput => true;
}
