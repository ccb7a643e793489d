using Maltrove.FilteredLogger.Config;

namespace Maltrove.FilteredLogger;

/// <summary>Supplies an output configuration when the logger is built, and reports when it changes.</summary>
public interface ILoggerOutputConfigLoader
{
    /// <summary>The new configuration, then the one it replaces.</summary>
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
