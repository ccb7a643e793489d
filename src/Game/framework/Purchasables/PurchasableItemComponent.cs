using Tolm.Core;

/// <summary>The plain purchasable scene component.</summary>
public class PurchasableItemComponent : BasePurchasebleComponent
{
}
