/*
 * Holds the switch that InputService reads at its start.
 */
using Maltrove.Config;

namespace Maltrove.Input;

/// <summary>The "inputConfig" section.</summary>
public sealed class InputConfig : ConfigNode
{
    public const string ConfigKey = "inputConfig";
    public const string DefaultNodeFileName = "Input Config";

    /// <summary>
    /// When false, InputService does not even adopt an active event system, so its EventSystem
    /// stays null.
    /// </summary>
    public bool createEventSystem = true;

    public override string Key => ConfigKey;
}
