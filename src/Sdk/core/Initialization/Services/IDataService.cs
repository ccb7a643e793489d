namespace Maltrove;

/// <summary>
/// A basic service; the configuration's "servicesFacade/servicesConfig/dataServiceType" names its implementation.
/// It keeps typed properties by key in named containers, each initialised and saved as a whole.
/// </summary>
/// <remarks>Main thread.</remarks>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "dataServiceType", "Maltrove.Data.DataService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IDataService : ICoreService
{
    /// <summary>Raised with a container's key once that container has finished initialising.</summary>
    event Action<string>? ContainerInitialized;

    /// <summary>The container of the app's local data; empty when none is set.</summary>
    string DefaultLocalContainerKey { get; }

    bool IsContainerInitialized(string containerKey);

    /// <summary>The property of that key in the container, made with <paramref name="defaultValue"/> when the container has none.</summary>
    SmartProperty<T> GetProperty<T>(string containerKey, string key, T defaultValue);

    /// <summary>Saves the container; <paramref name="callback"/> gets its key and whether the save succeeded.</summary>
    void SaveContainer(string containerKey, Action<string, bool>? callback);
}
