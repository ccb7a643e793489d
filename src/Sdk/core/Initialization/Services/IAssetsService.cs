namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/assetsServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "assetsServiceType", "Maltrove.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
}
