using Maltrove.Config;

namespace Maltrove.Initialization;

/// <summary>The "servicesFacade" section: whether the core starts by itself, its remote-patch handler and which services run.</summary>
public sealed class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";
    public const string DefaultNodeFileName = "Services Facade Config";

    public bool initializeCoreAutomatically = true;
    public string remoteConfigHandlerTypeName = "Maltrove.Initialization.PluginsRemoteConfigHandler";
    public bool waitForRemoteConfig;
    public ServicesConfig servicesConfig = new();
    public List<string> ignoredInitializationFailureTypes = [];

    public override string Key => ConfigKey;
}
