using Tolm.Core;

/// <summary>The mission templates.</summary>
public class MissionDatabase : BaseScriptableTypeDatabase<MissionData>
{
}
