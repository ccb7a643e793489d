namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/loggerConfiguratorServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "loggerConfiguratorServiceType", "Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILoggerConfiguratorService : ICoreService
{
}
