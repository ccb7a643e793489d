namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/storeServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "storeServiceType", "Maltrove.Store.StoreService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IStoreService : ICoreService
{
}
