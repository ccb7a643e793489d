namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/audioServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "audioServiceType", "Maltrove.Audio.AudioService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAudioService : ICoreService
{
}
