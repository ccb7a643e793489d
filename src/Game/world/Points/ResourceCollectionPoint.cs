namespace Tolm.Core;

/// <summary>A collection point of resources.</summary>
public class ResourceCollectionPoint : BaseCollectionPoint<Resource, ResourceReference, ResourceQuantity, EntityResourceInventory, ResourceDisplay>
{
}
