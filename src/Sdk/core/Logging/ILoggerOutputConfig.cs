namespace Maltrove.FilteredLogger.Config;

/// <summary>One output of the logger: its class, the severities it takes and optional rules per category.</summary>
public interface ILoggerOutputConfig
{
    IReadOnlyList<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    Type OutputProviderType { get; }

    /// <summary>True to take the place of the built-in engine-console output.</summary>
    bool DisableBuiltInOutput { get; }
}
