namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/advertsServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "advertsServiceType", "Maltrove.Advertisements.AdvertsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAdvertsService : ICoreService
{
}
