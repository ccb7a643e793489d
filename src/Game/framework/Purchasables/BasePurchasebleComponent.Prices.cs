/*
 * Turns the costs GetCost gives for fixed levels into price texts, independent of the current
 * level.
 */
namespace Tolm.Core;

public abstract partial class BasePurchasebleComponent
{
    public string unlockPrice => PurchasableLevels.Price(currency, GetCost(0));

    public string level1Price => LevelPrice(1);

    public string level2Price => LevelPrice(2);

    public string level3Price => LevelPrice(3);

    public string level4Price => LevelPrice(4);

    public string level5Price => LevelPrice(5);

    /// <summary>
    /// The last raise starts one below the maximum, so a maximum of 5 prices level 4.
    /// </summary>
    public string levelMaxPrice => maxLevel <= 0 ? PurchasableLevels.NoMaxPrice : LevelPrice(maxLevel - 1);

    private string LevelPrice(int at) => PurchasableLevels.Price(purchaseCurrency, GetCost(at));
}
