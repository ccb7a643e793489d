/*
 * Pins the behaviour of purchasable items: cost curves, level limits, buying with a wallet,
 * events, price texts and the stored record. PurchaseFixture supplies items on preset or linear
 * costs, and a player's wallet where money matters. Most tests work on the asset form, and the
 * last one repeats the main rules on the scene component attached to an entity. Expected levels
 * are compared together with event counts or money, so a wrong side effect fails along with a
 * wrong result.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Purchasables;

public sealed class PurchasableTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void PresetCosts_SetTheMaximum_AndCostNothingFromIt()
    {
        var item = PurchaseFixture.Preset([10, 20, 40]);

        Assert.Equal(3, item.maxLevel);
        // Three preset costs cover levels 0 to 2. Level 3, the maximum, and the invalid level -1
        // both cost 0.
        Assert.Equal([10d, 20, 40, 0, 0], [item.GetCost(0), item.GetCost(1), item.GetCost(2), item.GetCost(3), item.GetCost(-1)]);
        item.level = 3;
        Assert.True(item.isMaxLevel);
        Assert.False(item.canBuyPurchasebleItem);
        Assert.Equal(0, item.purchaseCost);
    }

    /// <summary>
    /// Only a positive maximum caps the level: from 3, adding 5 under a maximum of 4 stops at 4,
    /// while a maximum of 0 or -1 leaves it open. In the last row the sum would overflow an int;
    /// the level stays at int.MaxValue, but the call is still accepted and raises the event.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 5, 7, true)]
    [InlineData(4, 3, 5, 4, true)]
    [InlineData(4, 4, 1, 4, false)]
    [InlineData(0, 0, 5, 5, true)]
    [InlineData(-1, int.MaxValue, 1, int.MaxValue, true)]
    public void LevelUp_IsCutToAPositiveMaximum_AndRefusedAtIt(int max, int from, int amount, int level, bool accepted)
    {
        var item = PurchaseFixture.Linear(10, 5, max);
        item.level = from;
        var raised = 0;
        item.onLevelChanged += () => raised++;

        Assert.Equal(accepted, item.LevelUp(amount));
        Assert.Equal((level, accepted ? 1 : 0), (item.level, raised));
    }

    /// <summary>
    /// Negative input becomes 0, and a maximum of 0 holds the level at 0, unlike in LevelUp, where
    /// 0 means no limit. The last row sets the level it already has and still raises the event
    /// once.
    /// </summary>
    [Theory]
    [InlineData(4, -3, 0)]
    [InlineData(4, 9, 4)]
    [InlineData(0, 5, 0)]
    [InlineData(-1, 9, 9)]
    [InlineData(-1, -2, 0)]
    [InlineData(4, 0, 0)]
    public void SetLevel_Clamps_AndAlwaysRaisesTheChange(int max, int input, int level)
    {
        var item = PurchaseFixture.Linear(10, 5, max);
        var raised = 0;
        item.onLevelChanged += () => raised++;

        item.SetLevel(input);

        Assert.Equal((level, 1), (item.level, raised));
    }

    [Fact]
    public void TheCostOffset_ShiftsTheCurve_AndTheCurveIsNotRounded()
    {
        var item = PurchaseFixture.Linear(10, 5);
        item.costLevelOffset = 2;
        var fractional = PurchaseFixture.Linear(10.2, 0.5);

        // The offset is added to the level before the curve is read: 10 + 5 * 2 = 20 at level 0,
        // and 10 + 5 * 3 = 25 at level 1.
        Assert.Equal((20d, 25d), (item.GetCost(), item.GetCost(1)));
        Assert.Equal(10.7, fractional.GetCost(1), 9);
    }

    /// <summary>
    /// A cost of 10.2 needs 11 in the wallet but takes only 10, so 11 leaves 1 and a wallet of 10
    /// is refused. Check and payment round in opposite directions.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 1, 0)]
    [InlineData(29, 30, 0, 29)]
    [InlineData(11, 10.2, 1, 1)]
    [InlineData(10, 10.2, 0, 10)]
    public void AttemptToBuy_NeedsTheCostRoundedUp_AndTakesItsWholePart(double money, double cost, int level, double left)
    {
        var wallet = PurchaseFixture.Player(money);
        var item = PurchaseFixture.Preset([cost, cost]);

        item.AttemptToBuy();

        Assert.Equal((level, left), (item.level, wallet.amount));
    }

    [Fact]
    public void AttemptToBuy_RaisesTheLevelBeforeTakingTheMoney_AndDoesNothingAtTheMaximum()
    {
        var wallet = PurchaseFixture.Player(100);
        var item = PurchaseFixture.Preset([10]);
        var order = new List<string>();
        // The listener reads the wallet during the level event and still sees 100, which proves
        // the payment comes afterwards. The second attempt is at the maximum of 1 and adds nothing
        // to the list.
        item.onLevelChanged += () => order.Add("level " + item.level + " with " + wallet.amount);
        wallet.onChanged += () => order.Add("money " + wallet.amount);

        item.AttemptToBuy();
        item.AttemptToBuy();

        Assert.Equal(["level 1 with 100", "money 90"], order);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(3, true, true)]
    public void RewardedVideos_AreOfferedFromTheMinimumLevel(int level, bool purchased, bool offers)
    {
        var item = PurchaseFixture.Linear(10, 5);
        item.level = level;

        Assert.Equal((purchased, offers), (item.isPurchased, item.canOfferRVPurchasebleItem));
    }

    [Fact]
    public void BuyPurchaseableItem_RaisesALevelWithoutPayment()
    {
        var wallet = PurchaseFixture.Player(5);
        var item = PurchaseFixture.Preset([10, 20]);

        // The wallet's 5 could not pay even the first cost of 10. The third call meets the maximum
        // of 2 set by the two preset costs and leaves the level there.
        item.BuyPurchaseableItem();
        item.BuyPurchaseableItem();
        item.BuyPurchaseableItem();

        Assert.Equal((2, 5d), (item.level, wallet.amount));
    }

    [Fact]
    public void TheRecord_HoldsTheLevel_AndLoadingItRaisesNothing()
    {
        var item = PurchaseFixture.Linear(10, 5);
        item.level = 3;
        var raised = 0;
        item.onLevelChanged += () => raised++;

        Assert.Equal("{\"level\":3}", item.SerializeJSON().ToString());
        item.DeserializeJSON(JSONNode.Parse("{\"level\":4}"));
        Assert.Equal(4, item.level);
        // A record without the level key leaves the level at 4 instead of resetting it.
        item.DeserializeJSON(JSONNode.Parse("{\"other\":1}"));
        Assert.Equal((4, 0), (item.level, raised));
    }

    // A stored level reads within the purchasable's reach, 0 .. a positive maximum (else 0 .. any), cut to its whole
    // part; a clamped one is warned about.
    [Theory]
    [InlineData(4, "5", 4, true)]
    [InlineData(4, "-1", 0, true)]
    [InlineData(4, "2.9", 2, false)]
    [InlineData(4, "\"3\"", 3, false)]
    [InlineData(0, "1000", 1000, false)]
    [InlineData(-1, "2147483647", int.MaxValue, false)]
    [InlineData(-1, "1e300", int.MaxValue, true)]
    public void LoadingALevel_ReadsItWithinReach(int max, string stored, int level, bool warned)
    {
        var item = PurchaseFixture.Linear(10, 5, max);

        item.DeserializeJSON(JSONNode.Parse("{\"level\":" + stored + "}"));

        Assert.Equal((level, warned), (item.level, host.Log.Entries.Any(e => e.Level == LogLevel.Warning)));
    }

    /// <summary>
    /// None of these can be read as a number, unlike the quoted \"3\" accepted above. The level is
    /// set to 2 first, so that a reset to 0 before the exception would be noticed.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("{}")]
    [InlineData("[2]")]
    [InlineData("null")]
    [InlineData("true")]
    public void ALevelOfTheWrongType_MakesTheRecordUnreadable_AndChangesNothing(string stored)
    {
        var item = PurchaseFixture.Linear(10, 5, 4);
        item.level = 2;

        Assert.Throws<FormatException>(() => item.DeserializeJSON(JSONNode.Parse("{\"level\":" + stored + "}")));
        Assert.Equal(2, item.level);
    }

    [Fact]
    public void PriceTexts_FormatByTheCurrency_OrSayWhyNot()
    {
        using var culture = new CultureScope("en-US");
        // The player is not used directly; the call sets up the currency database that the price
        // texts are formatted from.
        PurchaseFixture.Player(0);
        var item = PurchaseFixture.Preset([10, 20, 40]);
        var unbounded = PurchaseFixture.Linear(10, 5);
        var unknown = PurchaseFixture.Linear(10, 5, 3);
        unknown.currency = new CurrencyReference("gold");

        // The unlock price is the cost at level 0, and the maximum price is the last cost that is
        // paid, 40 at level 2. Level 3 is already the maximum, so its text is $0.
        Assert.Equal(("$10", "$20", "$0", "$40"), (item.unlockPrice, item.level1Price, item.level3Price, item.levelMaxPrice));
        // Without a maximum there is no last cost to show. The unknown currency below gives xxx
        // even though its item has a maximum of 3.
        Assert.Equal("n/a", unbounded.levelMaxPrice);
        Assert.Equal(("xxx", "xxx"), (unknown.unlockPrice, unknown.levelMaxPrice));
        Assert.True(item.CheckCurrency());
        Assert.False(new PurchasableItemScriptable { currency = new CurrencyReference("") }.CheckCurrency());
    }

    [Fact]
    public void TheComponentTwin_KeepsTheSameRules_AndAsAModuleItsRecordIsStoredUnderPurchasable()
    {
        var module = new GameObject("shop").AddComponent<PurchasableEntityModule>();
        module.costMode = BasePurchasebleComponent.CalculationMode.PRESET_VALUES;
        module.presetCosts = [10, 20, 40];
        // The entity is kept inactive so that the module can be initialised on it by hand before
        // it wakes.
        var entity = Entities.EntityFixture.Create("stall", [], wake: false, "stall");
        entity.InitializeModule<PurchasableEntityModule>(module);
        entity.GameObject.SetActive(true);

        // The three preset costs cap 9 at 3, and that is the level the saved record must hold.
        module.SetLevel(9);
        entity.Save();

        Assert.Equal((3, true, 0d), (module.level, module.isMaxLevel, module.purchaseCost));
        Assert.Equal("purchasable", module.saveKey);
        Assert.Same(entity, module.owner);
        Assert.Contains("\"purchasable\":{\"level\":3}", Prefs.GetString(Database.RecordKey("stall", Entity.SaveDataKey)), StringComparison.Ordinal);
    }
}
