namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/pluginsServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "pluginsServiceType", "Maltrove.TestPlugins.TestPluginsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IPluginsService : ICoreService
{
}
