namespace Tolm.Core;

/// <summary>A deposit point paid in resources.</summary>
public class ResourceDepositPoint : BaseDepositPoint<Resource, ResourceReference, ResourceQuantity, EntityResourceInventory, ResourceDisplay>
{
}
