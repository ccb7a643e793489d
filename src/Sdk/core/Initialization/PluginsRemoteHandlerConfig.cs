using Maltrove.Config;

namespace Maltrove.Initialization;

/// <summary>The "PluginsRemoteHandlerConfig" section: the plug-in configuration key that holds core patches.</summary>
public sealed class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";
    public const string DefaultNodeFileName = "Plugins Remote Handler Config";

    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;
}
