namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/componentHostServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "componentHostServiceType", "Maltrove.Hosting.ComponentHostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IComponentHostService : ICoreService
{
}
