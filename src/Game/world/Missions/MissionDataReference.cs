using Tolm.Core;

/// <summary>A reference to a mission by id.</summary>
public class MissionDataReference : BaseScriptableTypeReference<MissionData>
{
    public MissionDataReference()
    {
    }

    public MissionDataReference(string? type)
        : base(type)
    {
    }

    public override MissionData? data => MissionDatabase.Get(TypeOrNone());
}
