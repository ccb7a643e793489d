/*
 * Exposes the section that LoggerConfiguratorOutputLoader last handed out; it loads nothing
 * itself, so the answer is null until a load has found one.
 */
using Maltrove.FilteredLogger.Config;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>Answers the logger section; its start and stop report at once.</summary>
[FormerlyKnownAs("FilteredLoggerConfigurator.LoggerConfigurator")]
[FormerlyKnownAs("FilteredLoggerConfigurator.LoggerConfiguratorService")]
[RequiredServices]
public sealed class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService
{
    public ILoggerOutputConfig? LoggerOutputConfig => LoggerConfiguratorOutputLoader.configNode;

    /// <summary>
    /// Reports success before returning, whether or not a section is loaded.
    /// </summary>
    protected override void Initialize(Action<bool> callback) => callback(true);

    protected override void Deinitialize(Action callback) => callback();
}
