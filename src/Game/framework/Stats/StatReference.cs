namespace Tolm.Core;

/// <summary>A reference to a stat by id.</summary>
public class StatReference : BaseScriptableTypeReference<Stat>
{
    public StatReference()
    {
    }

    public StatReference(string? type)
        : base(type)
    {
    }

    public override Stat? data => StatDatabase.Get(TypeOrNone());
}
