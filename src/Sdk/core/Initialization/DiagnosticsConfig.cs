using Maltrove.Config;

namespace Maltrove.Initialization;

/// <summary>The "diagnostics" section: whether data and programming errors are raised.</summary>
public sealed class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";
    public const string DefaultNodeFileName = "Diagnostics Config";

    public bool throwExceptions = true;

    public override string Key => ConfigKey;
}
