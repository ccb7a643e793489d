using Tolm.Components;

namespace Tolm.Core;

/// <summary>A reference to a resource by id; "NONE" names none.</summary>
public class ResourceReference : BaseScriptableTypeReference<Resource>
{
    public ResourceReference()
        : base("NONE")
    {
    }

    public ResourceReference(string? type)
        : base(type)
    {
    }

    public override Resource? data => ResourceDatabase.Get(TypeOrNone());
}
