namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/stateServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "stateServiceType", "Maltrove.States.StateService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IStateService : ICoreService
{
}
