namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/inputServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "inputServiceType", "Maltrove.Input.InputService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IInputService : ICoreService
{

    /// <summary>The UI event system the service made or found; none when it made none.</summary>
    Engine.EventSystem? EventSystem { get; }
}
