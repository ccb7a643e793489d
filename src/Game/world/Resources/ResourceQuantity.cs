namespace Tolm.Core;

/// <summary>An amount of one resource, kept whole.</summary>
public class ResourceQuantity : BaseScriptableTypeQuantity<ResourceReference, Resource>
{
    public ResourceQuantity(ResourceReference resource)
        : base(resource)
    {
    }

    public ResourceQuantity(ResourceReference resource, double amount)
        : base(resource, amount)
    {
    }
}
