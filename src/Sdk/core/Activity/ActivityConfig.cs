/*
 * Holds the settings that ActivityService loads by ConfigKey when it initializes, with "activity"
 * as the initial state key.
 */
using Maltrove.Config;

namespace Maltrove;

/// <summary>The "activityConfig" section.</summary>
public sealed class ActivityConfig : ConfigNode
{
    public const string ConfigKey = "activityConfig";
    public const string DefaultNodeFileName = "Activity Config";

    public string activityStateKey = "activity";

    public override string Key => ConfigKey;
}
