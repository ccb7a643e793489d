using Engine;
using Tolm.Core;

/// <summary>The plain purchasable asset.</summary>
public class PurchasableItemScriptable : BasePurchasebleScriptable
{
    /// <summary>A new asset made at run time, kept in no database: calculated costs up to <paramref name="maxLevel"/>.</summary>
    public static PurchasableItemScriptable CreateForRuntime(CurrencyReference currency, GrowthFunctionReference costFunction, int maxLevel)
    {
        var item = DataAsset.CreateInstance<PurchasableItemScriptable>();
        item.currency = currency;
        item.costMode = CalculationMode.CALCULATED;
        item.costFunction = costFunction;
        item.setMaxLevel = maxLevel;
        return item;
    }
}
