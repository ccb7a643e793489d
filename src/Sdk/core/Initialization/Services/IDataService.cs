namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/dataServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "dataServiceType", "Maltrove.Data.DataService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IDataService : ICoreService
{
}
