/*
 * Tests the wallet module that holds one quantity for each currency in the database. On waking,
 * the wallet builds its contents in database order, binds the money, gems and energy shortcuts and
 * loads the owner's stored record; a later change to an amount saves the owner at once. The
 * database, and any stored record, must therefore exist before CurrencyFixture.Wallet() is called.
 * Saved results are read back through EntityFixture.Record or Prefs. The tests with flying models
 * or floating text also have to advance the host, because those effects take game time.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.Entities;
using Game.Tests.Framework.Inventories;
using Game.Tests.Toolkit.Effects;
using Tolm.Core;

namespace Game.Tests.Framework.Currencies;

public sealed class EntityCurrencyInventoryTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(new[] { "money", "gems", "energy" }, "{\"currencies\":{\"money\":0,\"gems\":0,\"energy\":0}}")]
    [InlineData(new[] { "gems", "money" }, "{\"currencies\":{\"gems\":0,\"money\":0}}")]
    public void Record_ListsEveryCurrencyOfTheDatabase_InItsOrder_ZerosIncluded(string[] ids, string expected)
    {
        CurrencyFixture.Database(ids);
        var wallet = CurrencyFixture.Wallet();

        // Saved by hand because no amount has changed, which shows that untouched currencies are
        // written as 0.
        wallet.owner.Save();

        Assert.Equal(expected, EntityFixture.Record("player"));
        Assert.Equal(ids, wallet.contents.Select(q => q.reference.type));
    }

    [Fact]
    public void Initialize_BindsTheNamedQuantities_NothingForACurrencyTheDatabaseLacks()
    {
        CurrencyFixture.Database("energy", "money");
        var wallet = CurrencyFixture.Wallet();

        Assert.Same(wallet.Get("money"), wallet.money);
        Assert.Same(wallet.Get("energy"), wallet.energy);
        // A currency the database lacks gives null rather than an empty quantity. Ids are
        // case-sensitive, so "Money" finds nothing either.
        Assert.Null(wallet.gems);
        Assert.Null(wallet.Get("Money"));
    }

    [Fact]
    public void Loading_SetsHeldCurrenciesRoundedUp_IgnoresOthers_KeepsTheRest_AndWritesNothing()
    {
        CurrencyFixture.Database();
        var wallet = CurrencyFixture.Wallet();
        // A value other than the default shows that a currency absent from the loaded data keeps
        // its amount and is not reset to 0.
        wallet.gems!.Set(3);
        var money = wallet.money!;
        var seen = new List<string>();
        money.onChanged += () => seen.Add("money " + money.amount);
        wallet.onContentsChanged += () => seen.Add("contents");
        // Accounts for the save made by Set(3), so that the second Saved call below tells whether
        // loading itself wrote anything.
        Assert.True(InventoryFixture.Saved("player"));

        wallet.DeserializeJSON(JSONNode.Parse("{\"money\":10.2,\"shells\":4}"));

        // 10.2 is rounded up to 11. "shells" is not in the database, so it adds no entry and the
        // count stays at three.
        Assert.Equal((11d, 3d, 0d), (money.amount, wallet.gems.amount, wallet.energy!.amount));
        Assert.Same(money, wallet.money);
        // The contents event comes before the quantity's own event, and the new amount is already
        // in place when the latter runs.
        Assert.Equal(["contents", "money 11"], seen);
        Assert.False(InventoryFixture.Saved("player"));
        Assert.Equal(3, wallet.contents.Count);
    }

    [Fact]
    public void WakingOnAStoredRecord_LoadsIt_AndLeavesTheRecordAsItWas()
    {
        const string stored = "{\"currencies\":{\"energy\":2,\"money\":1250.5}}";
        // Has to be stored before the wallet is made, because the wallet loads it while waking.
        Prefs.SetString("player.saveData", stored);
        CurrencyFixture.Database();

        var wallet = CurrencyFixture.Wallet();

        Assert.Equal((1251d, 0d, 2d), (wallet.money!.amount, wallet.gems!.amount, wallet.energy!.amount));
        // The wallet now holds 1251, but the record still says 1250.5: rounding on load does not
        // trigger a save.
        Assert.Equal(stored, EntityFixture.Record("player"));
    }

    // A record of the wrong shape is kept as a backup and every currency keeps its default; an amount that is no
    // finite number, or one the game cannot pay in whole coins (below 0, beyond 2^53), is refused alone.
    [Theory]
    [InlineData("""{"currencies":[1250]}""", 0, true)]
    [InlineData("""{"currencies":{"money":[1250],"gems":4}}""", 0, true)]
    [InlineData("""{"currencies":{"money":"NaN","gems":4}}""", 4, false)]
    [InlineData("""{"currencies":{"money":"1e400","gems":4}}""", 4, false)]
    [InlineData("""{"currencies":{"money":-1,"gems":4}}""", 4, false)]
    [InlineData("""{"currencies":{"money":1e300,"gems":4}}""", 4, false)]
    [InlineData("""{"currencies":{"money":9007199254740994,"gems":4}}""", 4, false)]
    public void Loading_ABadRecord_KeepsEveryCurrencyFinite(string stored, double gems, bool keptAsBackup)
    {
        Prefs.SetString("player.saveData", stored);
        CurrencyFixture.Database();

        var wallet = CurrencyFixture.Wallet();

        // A money value of the wrong shape makes the whole record unusable, so the valid 4 gems
        // are lost to the default too. A number that cannot be used costs money alone, and gems
        // still loads as 4.
        Assert.Equal((0d, gems), (wallet.money!.amount, wallet.gems!.amount));
        Assert.Single(host.Errors);
        Assert.Equal(keptAsBackup ? stored : "", Prefs.GetString("player.saveData.backup"));
        // A change forces a save, which proves that the amount left behind is a usable 0: adding 1
        // gives exactly 1 in the record.
        wallet.money.Add(1);
        Assert.Equal("{\"currencies\":{\"money\":1,\"gems\":" + gems + ",\"energy\":0}}", EntityFixture.Record("player"));
    }

    /// <summary>
    /// Each row starts from 10 money and names the balance it should leave, so consuming 4 expects
    /// 6. The returned number is ignored; the Set row returns 0 just to fit the delegate type.
    /// </summary>
    public static TheoryData<string, Func<EntityCurrencyInventory, double>, double> Changes => new()
    {
        { "add on the quantity", w => w.money!.Add(5), 15 },
        { "subtract on the quantity", w => w.money!.Subtract(2), 8 },
        { "set on the quantity", w => { w.money!.Set(40); return 0; }, 40 },
        { "add through the module", w => w.AddAmount(new CurrencyReference("money"), 7), 17 },
        { "consume through the module", w => w.ConsumeAmount(new CurrencyReference("money"), 4), 6 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChange_SavesTheOwnerAtOnce(string change, Func<EntityCurrencyInventory, double> apply, double expected)
    {
        CurrencyFixture.Database();
        var wallet = CurrencyFixture.Wallet();
        wallet.money!.Set(10);
        // Deals with the save made by Set(10) before the change under test is applied.
        InventoryFixture.Saved("player");

        apply(wallet);

        // Nothing calls Save after apply, so the record can match just when the change saved it.
        // The row's name is passed as the message to show which change failed.
        Assert.True(EntityFixture.Record("player") == "{\"currencies\":{\"money\":" + expected + ",\"gems\":0,\"energy\":0}}", change);
    }

    [Fact]
    public void WithoutADatabase_TheModuleSaysSo_AndHoldsNothing()
    {
        // No database is registered first, so the wallet has no list of currencies to build from.
        // It reports this and stays empty instead of throwing.
        var wallet = CurrencyFixture.Wallet();

        Assert.Empty(wallet.contents);
        Assert.Null(wallet.money);
        Assert.Contains(host.Errors, e => e.Contains("found no CurrencyDatabase", StringComparison.Ordinal));
    }

    [Fact]
    public void AnimatedAdd_FliesTheCurrencysModel_AndTheDisplayedAmountCatchesUp()
    {
        var database = CurrencyFixture.Database();
        var coin = Primitives.CreatePrimitive(PrimitiveType.Cube);
        coin.SetActive(false);
        database.list[0].worldModel = coin;
        database.list[0].worldModelScale = 2;
        var wallet = CurrencyFixture.Wallet();
        var from = new GameObject("from").Transform;
        var done = 0;

        var added = wallet.AddAmount(new CurrencyReference("money"), 3, from, false, () => done++);

        // The real amount rises at once, while the displayed amount stays at 0 until the model has
        // flown.
        Assert.Equal((3d, 3d, 0d), (added, wallet.money!.amount, wallet.GetDisplayedAmount(new CurrencyReference("money"))));
        var mesh = coin.GetComponent<MeshRenderer>()!.Mesh!;
        var copy = TransferAnimation.instance.renderBatches[mesh][0];
        // The animation's own mesh scale is reused here, so the check is about the factor 2 from
        // worldModelScale.
        var expectedScale = TransferAnimation.FindMeshScale(mesh, 0.5f) * 2;
        Assert.True(Matrix4x4.Decompose(copy.localMatrix, out var scale, out _, out _));
        Assert.Equal(expectedScale.X, scale.X, 4);

        // Gives the flight enough game time to end, after which the callback has run once and the
        // displayed amount has reached 3.
        host.StepUntilGameTime(5);

        Assert.Equal((1, 3d), (done, wallet.GetDisplayedAmount(new CurrencyReference("money"))));
    }

    [Fact]
    public void AddWithFloatingText_RunsTheCallbackFirst_ThenShowsTheAmountAboveTheOwner()
    {
        using var culture = new CultureScope("en-US");
        var database = CurrencyFixture.Database();
        database.list[0].textColor = new Color(1, 0.8f, 0);
        var template = EffectFixtures.Plain("Floating");
        template.AddComponent<TextMesh>();
        EffectFixtures.Manager(f => EffectFixtures.Slot(f.floatingText, template, BaseFXManager.CreationMode.INSTANTIATE));
        var wallet = CurrencyFixture.Wallet();
        wallet.owner.Transform.Position = new Vector3(2, 0, 0);
        // Starts at -1 because 0 is the expected result, so a callback that never ran cannot pass.
        var textsAtCallback = -1;

        // The callback counts the texts on show at the moment it runs. A count of 0 means it ran
        // before the floating text appeared.
        wallet.AddAmountWithFloatingText(
            new CurrencyReference("money"), 1500, new GameObject("from").Transform, callback: () => textsAtCallback = Shown().Count);
        host.StepUntilGameTime(5);

        var shown = Shown().Single();
        Assert.Equal(0, textsAtCallback);
        // The text uses the currency's own format and colour, and appears half a unit above the
        // owner at (2, 0, 0), not at the object the coins came from.
        Assert.Equal(("$1.5k", new Color(1, 0.8f, 0), new Vector3(2, 0.5f, 0)), (shown.Text, shown.Color, shown.Transform.Position));
    }

    [Fact]
    public void AddWithFloatingText_OfNothing_PlaysNoTextAndNoCallback()
    {
        CurrencyFixture.Database();
        var wallet = CurrencyFixture.Wallet();
        var called = false;

        var added = wallet.AddAmountWithFloatingText(new CurrencyReference("money"), 0, new GameObject("from").Transform, callback: () => called = true);
        // Leaves some frames for a late text or callback to show up before checking that there was
        // none.
        host.StepFrames(20);

        Assert.Equal((0d, false), (added, called));
        Assert.Empty(Shown());
    }

    /// <summary>
    /// Text meshes with empty text, such as the effect's template, are left out, so the count
    /// covers texts that show something.
    /// </summary>
    private static List<TextMesh> Shown() => EngineObject.FindObjectsOfType<TextMesh>().Where(t => t.Text.Length > 0).ToList();
}
