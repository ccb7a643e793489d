/*
 * Builds the wallets and purchasables that the purchase tests share. Player sets up the currency
 * database and a funded wallet, Preset makes an upgrade from explicit cost lists, and Linear makes
 * an item whose costs come from Curve. The items refer to the same money currency that Player
 * registers, so a test that pays or formats prices calls Player as well.
 */
using Engine;
using Game.Tests.Framework.Currencies;
using Game.Tests.World.Characters;
using Tolm.Core;

namespace Game.Tests.Framework.Purchasables;

internal static class PurchaseFixture
{
    /// <summary>A currency database with money, and a local player holding the amount of it.</summary>
    public static CurrencyQuantity Player(double money)
    {
        // The database comes first, so that the currency is known by the time the player's wallet
        // is created and its money looked up.
        CurrencyFixture.Database("money");
        var wallet = CharacterFixture.Player().currencies!;
        wallet.money!.Set(money);
        return wallet.money;
    }

    public static Upgrade Preset(double[] costs, float[]? affects = null)
    {
        var upgrade = DataAsset.CreateInstance<Upgrade>();
        upgrade.currency = new CurrencyReference("money");
        upgrade.costMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
        upgrade.presetCosts = [.. costs];
        // Without effects the mode and list keep their defaults, so cost tests need not supply
        // any.
        if (affects is not null)
        {
            upgrade.affectMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
            upgrade.presetAffects = [.. affects];
        }

        return upgrade;
    }

    /// <summary>A calculated purchasable on a linear cost curve.</summary>
    public static PurchasableItemScriptable Linear(double baseCost, double growth, int maxLevel = -1) =>
        PurchasableItemScriptable.CreateForRuntime(new CurrencyReference("money"), Curve(baseCost, growth), maxLevel);

    /// <summary>
    /// The inputs are positional, base value first and growth second: 10 and 5 give 10, 15, 20 from
    /// level 0 on.
    /// </summary>
    public static GrowthFunctionReference Curve(double baseValue, double growth) =>
        new() { function = DataAsset.CreateInstance<LinearGrowthFunction>(), inputValues = [baseValue, growth] };
}
