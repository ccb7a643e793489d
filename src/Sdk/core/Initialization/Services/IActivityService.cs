namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/activityModuleType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "activityModuleType", "Maltrove.ActivityService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IActivityService : ICoreService
{
}
