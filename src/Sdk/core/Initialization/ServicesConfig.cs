/*
 * Holds the type names under "servicesFacade/servicesConfig"; each field name equals the last step
 * of a service interface's ServiceTypeKey path, so rename both together.
 */
namespace Maltrove.Initialization;

/// <summary>The implementation type name of each basic service; empty means its default.</summary>
public sealed class ServicesConfig
{
    public string activityModuleType = "";
    /// <summary>
    /// IDateTimeProviderService declares an empty default, so leaving this empty resolves to no
    /// implementation at all.
    /// </summary>
    public string dateTimeServiceType = "";
    public string storeServiceType = "";
    public string stateServiceType = "";
    public string uiModuleType = "";
    public string componentHostServiceType = "";
    public string loggerConfiguratorServiceType = "";
    public string localizationServiceType = "";
    public string inputServiceType = "";
    public string audioServiceType = "";
    public string assetsServiceType = "";
    public string advertsServiceType = "";
    public string pluginsServiceType = "";
    public string dataServiceType = "";
}
