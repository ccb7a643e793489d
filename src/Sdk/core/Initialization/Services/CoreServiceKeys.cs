namespace Maltrove;

/// <summary>Where the configuration names the implementations of the basic services.</summary>
public static class CoreServiceKeys
{
    public const string ServicesConfigPath = "servicesFacade/servicesConfig/";
}
