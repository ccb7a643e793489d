namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/uiModuleType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "uiModuleType", "Maltrove.UI.UIService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IUIService : ICoreService
{
}
