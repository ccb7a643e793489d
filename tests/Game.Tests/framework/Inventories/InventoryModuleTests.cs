/*
 * Checks the inventory that holds an amount per type, kept twice: the real amount, which changes
 * at once and is saved with the owner, and the displayed amount, which follows the transfer
 * effect. Tests act on an inventory, then step the engine so that the effect's timers run, and
 * compare amounts, events, recorded flights and the stored record. Asking whether a record was
 * saved also deletes it, so a test calls that once before the step it examines. Loading happens
 * when the entity wakes, so load tests write the record first and switch the entity on later.
 */
using Engine;
using static Game.Tests.Framework.Inventories.InventoryFixture;

namespace Game.Tests.Framework.Inventories;

public sealed class InventoryModuleTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The fixture launches at most ten copies 0.1 apart, each flying for 1, so
    /// the last lands at 0.9 + 1 = 1.9 seconds. The usual 60 frames cover 3 seconds and outlast
    /// that.
    /// </summary>
    private const double Dt = 0.05;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with a fresh
    /// host.
    /// </summary>
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    // holdings "type:amount" added with overflow first; then a total limit and a per-type maximum (overflow refused).
    [Theory]
    [InlineData("wood:8", 10, null, 0, "stone", 5, false, 2, 2)]
    [InlineData("wood:1", 0, "wood", 3, "wood", 5, false, 2, 3)]
    [InlineData("wood:10", 10, null, 0, "wood", 5, false, 0, 10)]
    [InlineData("wood:10", 10, null, 0, "stone", 1, false, 0, 0)]
    [InlineData("wood:8", 10, null, 0, "stone", 5, true, 5, 5)]
    [InlineData("wood:1", 0, "wood", 3, "wood", 5, true, 5, 6)]
    [InlineData("wood:8", 10, null, 0, "stone", 2.5, false, 2, 2)]
    [InlineData("wood:3,stone:4", 10, "wood", 5, "wood", 9, false, 2, 5)]
    [InlineData("", 0, null, 0, "wood", 2.5, false, 2.5, 3)]
    [InlineData("", 0, null, 0, "wood", 0, false, 0, 0)]
    public void AddAmount_AddsWhatFitsUnderTheTotalAndTheTypesMaximum(
        string holdings, double totalLimit, string? limitedType, double typeMax, string type, double amount, bool allowOverflow, double added, double expected)
    {
        var inventory = Inventory("bag");
        // Holdings go in before the limits, so that a case can start at its limit.
        Hold(inventory, holdings);
        inventory.SetTotalLimit(totalLimit);
        if (limitedType != null)
        {
            inventory.SetLimit(new(limitedType), typeMax, allowOverflow: false);
        }

        var result = inventory.AddAmount(new(type), amount, allowOverflow);

        // A total limit of 0 means none. With 8 held under a total of 10, adding 5 gives 2. With
        // wood 3 and stone 4 under a total of 10 and a wood maximum of 5, the total leaves 3 but
        // the maximum leaves 2, so 2 is added. An unlimited add of 2.5 returns 2.5 while the
        // amount held is rounded up to 3.
        Assert.Equal((added, expected, expected), (result, inventory.GetAmount(new(type)), inventory.GetDisplayedAmount(new(type))));
    }

    [Fact]
    public void LoweredMaximumWithOverflow_KeepsTheAmount_UntilTheNextAddCutsItAndReportsNothingAdded()
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 8);

        // Overflow is allowed by default, so the 8 already held stays for now.
        inventory.SetLimit(Wood, 5);
        Assert.Equal((8d, 5d), (inventory.GetAmount(Wood), inventory.GetLimit(Wood)));

        // The add brings the amount down to the maximum of 5. The result is 0 rather than -3, so
        // it cannot be used to work out the change in the amount.
        Assert.Equal(0, inventory.AddAmount(Wood, 1));
        Assert.Equal(5, inventory.GetAmount(Wood));
    }

    [Theory]
    [InlineData(4, 10, 4, 0)]
    [InlineData(4, 2.5, 2, 2)]
    [InlineData(4, 4, 4, 0)]
    [InlineData(4, 0, 0, 4)]
    [InlineData(0, 3, 0, 0)]
    public void ConsumeAmount_TakesUpToWhatIsHeld_RoundedTowardsZero(double have, double amount, double taken, double left)
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, have);

        var result = inventory.ConsumeAmount(Wood, amount);

        // The amount is cut to whole units before it is taken: 2.5 out of 4 takes 2 and leaves 2.
        // This is the opposite of adding, which rounds the amount held up.
        Assert.Equal((taken, left, left), (result, inventory.GetAmount(Wood), inventory.GetDisplayedAmount(Wood)));
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(4, 4.5, false)]
    [InlineData(4, 3.5, true)]
    [InlineData(0, 0, true)]
    public void CanAfford_ComparesWithTheRealAmountUnrounded(double have, double amount, bool expected)
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, have);

        // The price is not rounded: 4.5 is too much for a holding of 4, although consuming 4.5
        // would succeed in taking 4.
        Assert.Equal(expected, inventory.CanAfford(Wood, amount));
    }

    [Fact]
    public void Totals_AndFullAndEmpty_FollowTheRealAmounts()
    {
        var inventory = Inventory("bag");
        // With no total limit set, an empty inventory is not full, even though 0 items would equal
        // a limit of 0.
        Assert.Equal((0d, true, false), (inventory.totalItems, inventory.isEmpty, inventory.isFull));

        inventory.SetTotalLimit(5);
        inventory.AddAmount(Wood, 2);
        inventory.AddAmount(Stone, 3);

        Assert.Equal((5d, 5d, 5d, false, true), (inventory.totalItems, inventory.totalDisplayedItems, inventory.totalItemLimit, inventory.isEmpty, inventory.isFull));
    }

    [Fact]
    public void PlainAdd_RaisesTheRealThenTheDisplayedEvents_WithNewQuantitiesOfTheAmount()
    {
        var inventory = Inventory("bag");
        var events = new InventoryEvents(inventory);
        GadgetQuantitySeen(inventory, out var added);

        inventory.AddAmount(Wood, 3);
        inventory.ConsumeAmount(Wood, 1);

        // The real events come first, item before contents. The displayed pair comes in the other
        // order, contents before item, so a handler for the displayed contents runs before the one
        // for the item.
        Assert.Equal("item+ wood 3, contents, shown, shown+ wood 3, item- wood 1, contents, shown, shown- wood 1", events.Line);
        // The event hands out a quantity of its own, not the held one, so its amount is the change
        // and not the new total.
        Assert.NotSame(inventory.contents[0], added[0]);
    }

    [Fact]
    public void AddingToAFullInventory_ReturnsNothing_RaisesAndSaves_PlaysNoEffectAndNeverCallsBack()
    {
        var inventory = Inventory("bag");
        inventory.SetTotalLimit(4);
        inventory.AddAmount(Wood, 4);
        Saved("bag");
        var events = new InventoryEvents(inventory);
        var calls = 0;

        // Passing a source transform asks for the animated form, which would normally launch
        // copies and call back when the last one lands.
        var result = inventory.AddAmount(Stone, 3, new GameObject("source").Transform, callback: () => calls++);
        host.StepFrames(60, Dt);

        // The real events are raised even though 0 was added, and the owner is saved. The
        // displayed events are missing because nothing is shown as arriving, so the callback must
        // not be relied on to run after each add.
        Assert.Equal((0d, "item+ stone 0, contents"), (result, events.Line));
        Assert.True(Saved("bag"));
        Assert.Empty(inventory.flights);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void SetTotalLimit_RaisesTheThreeEvents_AndSavesAndCutsNothing()
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 8);
        Saved("bag");
        var events = new InventoryEvents(inventory);

        inventory.SetTotalLimit(5);

        // The contents events come with the limit event although no amount changed, so a display
        // that shows the limit is refreshed as well.
        Assert.Equal("contents, shown, limit", events.Line);
        // Limits are not part of the record, so setting one gives no reason to save.
        Assert.False(Saved("bag"));
        Assert.Equal(8, inventory.GetAmount(Wood));
    }

    /// <summary>
    /// Maps a name to an action and to whether that action must save the owner. Adds, takes and
    /// clears save even when they change no amount, such as an add of 0 or a take from a type never
    /// held. Limits, displayed amounts and reads do not save. A new operation on the inventory
    /// belongs here with its expected answer.
    /// </summary>
    private static readonly Dictionary<string, (Action<GadgetInventory> Act, bool Saves)> Operations = new()
    {
        ["plain add"] = (i => i.AddAmount(Wood, 2), true),
        ["animated add"] = (i => i.AddAmount(Wood, 2, i.Transform), true),
        ["add that does not fit"] = (i => { i.SetTotalLimit(5); i.AddAmount(Wood, 1); }, true),
        ["add of 0"] = (i => i.AddAmount(Stone, 0), true),
        ["plain consume"] = (i => i.ConsumeAmount(Wood, 2), true),
        ["animated consume"] = (i => i.ConsumeAmount(Wood, 2, i.Transform), true),
        ["consume of a type never held"] = (i => i.ConsumeAmount(Stone, 2), true),
        ["real add alone"] = (i => i._Add(Wood, 1), true),
        ["real take alone"] = (i => i._Consume(Wood, 1), true),
        ["clear all"] = (i => i.Clear(), true),
        ["clear a type"] = (i => i.Clear(Wood), true),
        ["clear a list"] = (i => i.Clear([Wood, Stone]), true),
        ["set a limit"] = (i => i.SetLimit(Wood, 3), false),
        ["set the total limit"] = (i => i.SetTotalLimit(3), false),
        ["read the limit of a new type"] = (i => i.GetLimit(Stone), false),
        ["displayed changes"] = (i => { i._AddDisplayed(Wood, 1); i._RemoveDisplayed(Wood, 2); i._SetDisplayed(Wood, 9); }, false),
        ["reads"] = (i => { i.GetAmount(Wood); i.GetDisplayedAmount(Wood); i.CanAfford(Wood, 1); i.VirtualAdd(Wood, 3); i.VirtualSubtract(Wood, 3); }, false),
        ["debug listing"] = (i => i.DebugContents(), false),
    };

    /// <summary>
    /// The theory receives just the name and looks the action up again, so the names must stay
    /// unique.
    /// </summary>
    public static TheoryData<string> OperationNames => new(Operations.Keys);

    [Theory]
    [MemberData(nameof(OperationNames))]
    public void OwnerIsSaved_OnEveryRealChange_AndOnlyThen(string operation)
    {
        var (act, saves) = Operations[operation];
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 5);
        // Drops the record written by the starting add, so the next check sees just what the
        // operation wrote.
        Saved("bag");

        act(inventory);
        // This check deletes the record too, so the one after the frames would find a record only
        // if a timer had saved again.
        Assert.True(saves == Saved("bag"), operation);

        // The effects' later steps only move displayed amounts.
        host.StepFrames(60, Dt);
        Assert.False(Saved("bag"), operation);
    }

    [Fact]
    public void Record_HoldsEveryTypeInOrder_ZeroIncluded_AndAReadLimitAddsAnEmptyEntry()
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 12);
        // No maximum reads as -1. The read also creates an entry of 0 for the type, which reaches
        // the record with the next save.
        Assert.Equal(-1, inventory.GetLimit(Stone));
        inventory.AddAmount(Wood, 1);

        Assert.Equal("""{"resourceInventory":{"wood":13,"stone":0}}""", Entities.EntityFixture.Record("bag"));

        // Clearing removes the type from the record altogether, whereas a type that is merely at 0
        // stays in it.
        inventory.Clear(Wood);
        Assert.Equal("""{"resourceInventory":{"stone":0}}""", Entities.EntityFixture.Record("bag"));
    }

    [Fact]
    public void Loading_FillsRealAndDisplayedAmountsExactly_WithoutSavingOrRaising()
    {
        const string Stored = """{ "resourceInventory": { "wood": 12, "stone": 0.5 } }""";
        Prefs.SetString("bag.saveData", Stored);
        // The entity is left asleep so that the event listener can be attached before the load.
        var inventory = Inventory("bag", wake: false, out var entity);
        var events = new InventoryEvents(inventory);

        entity.GameObject.SetActive(true);

        // The stored 0.5 is kept as it is. Loading does not round up as an add does.
        Assert.Equal((12d, 12d, 0.5, 0.5), (inventory.GetAmount(Wood), inventory.GetDisplayedAmount(Wood), inventory.GetAmount(Stone), inventory.GetDisplayedAmount(Stone)));
        Assert.Equal(-1, inventory.GetLimit(Wood));
        Assert.Equal("", events.Line);
        // The stored text has spaces that the saves in the other tests do not write, so an exact
        // match shows that the record was not rewritten.
        Assert.Equal(Stored, Prefs.GetString("bag.saveData"));
    }

    [Theory]
    [InlineData("""{"resourceInventory":[3,4]}""")]
    [InlineData("""{"resourceInventory":{"wood":9,"stone":[1]}}""")]
    [InlineData("""{"resourceInventory":{"wood":9,"stone":{"n":1}}}""")]
    [InlineData("""{"resourceInventory":{"wood":"\ud800"}}""")]
    public void Loading_ARecordOfTheWrongShape_KeepsItAsABackup_AndTheDefaults(string stored)
    {
        Prefs.SetString("bag.saveData", stored);
        var inventory = Inventory("bag", wake: false, out var entity);
        // Gives the module a default amount before it loads. This add must not save, or the stored
        // text would be gone before it was read.
        inventory.AddAmount(new("clay"), 2);

        entity.GameObject.SetActive(true);

        // Wood stays at 0 even where its own entry of 9 is valid, so one entry of the wrong shape
        // rejects the whole record and leaves the defaults alone.
        Assert.Equal((2d, 0d, 0d), (inventory.GetAmount(new("clay")), inventory.GetAmount(Wood), inventory.GetAmount(Stone)));
        Assert.Equal(stored, Prefs.GetString("bag.saveData.backup"));
        Assert.Contains("\"bag.saveData\"", Assert.Single(host.Errors), StringComparison.Ordinal);

        // The next change saves a normal record under the main key. The bad text has been kept
        // under the backup key by then.
        inventory.AddAmount(Wood, 1);
        Assert.Equal("""{"resourceInventory":{"clay":2,"wood":1}}""", Entities.EntityFixture.Record("bag"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    [InlineData("-1")]
    [InlineData("1e300")]
    public void Loading_AnAmountThatIsNoUsableNumber_RefusesIt_AndLoadsTheRest(string text)
    {
        // The amount is stored as a JSON string, since NaN and the infinities cannot be written as
        // JSON numbers.
        Prefs.SetString("bag.saveData", "{\"resourceInventory\":{\"wood\":9,\"stone\":\"" + text + "\"}}");

        var inventory = Inventory("bag");

        // Here just the bad entry is dropped and wood still loads, unlike a value of the wrong
        // shape. A finite but huge 1e300 is refused as well, along with -1 and with 1e400, which
        // is beyond the range of a double.
        Assert.Equal((9d, 9d, 0d), (inventory.GetAmount(Wood), inventory.GetDisplayedAmount(Wood), inventory.GetAmount(Stone)));
        Assert.True(double.IsFinite(inventory.totalItems));
        Assert.Contains("\"stone\" was refused", Assert.Single(host.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_UpdatesTheHeldQuantitiesInPlace_SoSubscribersAndLimitsSurvive()
    {
        Prefs.SetString("bag.saveData", """{"resourceInventory":{"stone":4,"wood":3}}""");
        var inventory = Inventory("bag", wake: false, out var entity);
        inventory.SetLimit(Wood, 5, allowOverflow: false);
        inventory.AddAmount(new("clay"), 2);
        // Keeps hold of the quantity object before the load, to show later that the load filled it
        // instead of replacing it.
        var wood = inventory.GetOrAddContent(Wood);
        var changes = 0;
        wood.onChanged += () => changes++;

        entity.GameObject.SetActive(true);

        Assert.Same(wood, inventory.GetOrAddContent(Wood));
        Assert.Equal((3d, 5d), (wood.amount, inventory.GetLimit(Wood)));
        // The record's order wins: its types come first, and a type it lacks moves to the end.
        Assert.Equal(["stone", "wood", "clay"], inventory.contents.Select(q => q.reference.type));
        // Clay is missing from the record, so its amount becomes 0, but its entry stays.
        Assert.Equal((0d, 0d), (inventory.GetAmount(new("clay")), inventory.GetDisplayedAmount(new("clay"))));

        Assert.Equal(2, inventory.AddAmount(Wood, 9));
        // The maximum of 5 set before the load still applies, so 3 held leaves room for 2. The
        // single change comes from this add, which shows that the load itself raised nothing on
        // the quantity.
        Assert.Equal((5d, 1), (wood.amount, changes));
    }

    [Fact]
    public void DeserializeJSON_OfANewType_GivesEqualRealAndDisplayedAmountsAndNoMaximum()
    {
        var inventory = Inventory("bag");

        inventory.DeserializeJSON(JSONNode.Parse("""{"wood":12}"""));

        Assert.Equal((12d, 12d, -1d), (inventory.GetAmount(Wood), inventory.GetDisplayedAmount(Wood), inventory.GetLimit(Wood)));
        // The two lists hold separate objects. If they shared one, the displayed amount could not
        // lag behind the real one during an effect.
        Assert.NotSame(inventory.contents[0], inventory.displayedContents[0]);
    }

    [Theory]
    [InlineData(100, null, new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 100 })]
    [InlineData(100, 3, new double[] { 1, 2, 3, 100 })]
    [InlineData(2.5, null, new double[] { 1, 2, 3, 3 })]
    public void AnimatedAdd_RaisesTheDisplayedAmountPerArrivingCopy_ThenSetsTheRealAmount(double amount, int? animationAmount, double[] shown)
    {
        var inventory = Inventory("bag");
        var source = new GameObject("source").Transform;
        var seen = new List<double>();
        inventory.onDisplayedContentsChanged += () => seen.Add(inventory.GetDisplayedAmount(Wood));
        var calls = new List<double>();

        var added = inventory.AddAmount(Wood, amount, source, callback: () => calls.Add(inventory.GetDisplayedAmount(Wood)), animationAmount: animationAmount);

        // The real amount changes within the call, while the displayed one waits for the first
        // copy to land.
        Assert.Equal((amount, 0d), (added, inventory.GetDisplayedAmount(Wood)));
        Assert.Equal(Math.Ceiling(amount), inventory.GetAmount(Wood));
        var flight = Assert.Single(inventory.flights);
        // Flight is a record, so this compares all its values. The effect gets the unrounded
        // amount, or the animation amount if one was given, and ends at the owner's transfer
        // point.
        Assert.Equal(new Flight("wood", animationAmount ?? amount, source, inventory.owner.transferAnimationTransform, TransferAnimation.PerItemCallbackTiming.ON_FINISH, true), flight);

        // Ten frames are 0.5 seconds, less than the flight time of 1, so no copy has landed yet.
        host.StepFrames(10, Dt);
        Assert.Empty(seen);
        host.StepFrames(60, Dt);
        // Each landing adds 1, and the end sets the real amount. For 100 there are ten copies, so
        // the display counts 1 to 10 and jumps to 100. For 2.5 there are three copies, and the
        // last step sets 3 again, so 3 appears twice.
        Assert.Equal(shown, seen);
        // The callback runs once, after the final step, so it already reads the full amount.
        Assert.Equal([Math.Ceiling(amount)], calls);
    }

    [Fact]
    public void AnimatedConsume_LowersTheDisplayedAmountAsEachCopyLeaves_ThenSetsTheRealAmount()
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 50);
        var target = new GameObject("target").Transform;
        var seen = new List<double>();
        inventory.onDisplayedContentsChanged += () => seen.Add(inventory.GetDisplayedAmount(Wood));
        var calls = 0;

        Assert.Equal(20, inventory.ConsumeAmount(Wood, 20, target, callback: () => calls++));
        // The real amount drops at once from 50 to 30, while the display still shows 50.
        Assert.Equal((30d, 50d), (inventory.GetAmount(Wood), inventory.GetDisplayedAmount(Wood)));
        Assert.Equal(
            new Flight("wood", 20, inventory.owner.transferAnimationTransform, target, TransferAnimation.PerItemCallbackTiming.ON_BEGIN, true),
            Assert.Single(inventory.flights));

        host.StepFrames(60, Dt);

        // Copies count as they leave, not as they land. Twenty units fly as ten copies, so the
        // display falls from 49 to 40 and then jumps to the real 30.
        Assert.Equal([49, 48, 47, 46, 45, 44, 43, 42, 41, 40, 30], seen);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnimatedAdd_AndConsume_OfNothing_PlayNoEffectAndNeverCallBack()
    {
        var inventory = Inventory("bag");
        var calls = 0;

        Assert.Equal(0, inventory.ConsumeAmount(Wood, 5, inventory.Transform, callback: () => calls++));
        Assert.Equal(0, inventory.AddAmount(Wood, 0, inventory.Transform, callback: () => calls++));
        host.StepFrames(60, Dt);

        // Neither call moved anything, since the bag was empty and the add was of 0. No effect
        // starts, and so nothing is left to run the callback.
        Assert.Empty(inventory.flights);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ConsumingAList_TakesEachWithTheSameCallback()
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 5);
        inventory.AddAmount(Stone, 5);
        var calls = 0;

        inventory.ConsumeAmount([inventory.CreateQuantity("wood", 2), inventory.CreateQuantity("stone", 3)], inventory.Transform, callback: () => calls++);
        host.StepFrames(60, Dt);

        // The shared callback runs once for each entry in the list, so two entries give two calls
        // rather than one at the end.
        Assert.Equal((3d, 2d, 2), (inventory.GetAmount(Wood), inventory.GetAmount(Stone), calls));
        Assert.Equal([2d, 3d], inventory.flights.Select(f => f.Amount));
    }

    [Theory]
    [InlineData(5, 5, 0, 3, 3, 2)]
    [InlineData(5, 5, 0, 0, 5, 0)]
    [InlineData(5, 9, 0, 0, 5, 0)]
    [InlineData(5, 2.5, 0, 0, 2, 3)]
    [InlineData(5, -2, 0, 0, 0, 5)]
    [InlineData(5, 5, 4, 5, 1, 4)]
    public void Transfer_MovesWhatTheTargetTakes_AndTakesTheSameHere(double have, double amount, double targetHas, double targetLimit, double moved, double left)
    {
        var source = Inventory("source");
        var target = Inventory("target");
        source.AddAmount(Wood, have);
        target.AddAmount(Wood, targetHas);
        target.SetTotalLimit(targetLimit);

        var result = source.Transfer(target, Wood, amount);
        host.StepFrames(60, Dt);

        // A target limit of 0 means none. Five requested with room for 3 moves 3 and leaves 2. A
        // target that holds 4 under a limit of 5 takes 1. A request for 2.5 moves 2, one for 9
        // moves the 5 held, and a negative one moves nothing.
        Assert.Equal((moved, left, targetHas + moved), (result, source.GetAmount(Wood), target.GetAmount(Wood)));
        // Checked after the frames, because both displays reach the real amounts just when their
        // effects end.
        Assert.Equal((left, targetHas + moved), (source.GetDisplayedAmount(Wood), target.GetDisplayedAmount(Wood)));
    }

    [Fact]
    public void Transfer_DrawsOnlyTheTargetsEffect_CallsBackWhenItEnds_AndSavesBoth()
    {
        var source = Inventory("source");
        var target = Inventory("target");
        source.AddAmount(Wood, 5);
        target.SetTotalLimit(3);
        Saved("source");
        Saved("target");
        var sourceShown = new List<double>();
        source.onDisplayedContentsChanged += () => sourceShown.Add(source.GetDisplayedAmount(Wood));
        var calls = 0;

        Assert.Equal(3, source.Transfer(target, Wood, 5, callback: () => calls++));
        Assert.True(Saved("source"));
        // Both owners are saved within the call, before any frame has run.
        Assert.True(Saved("target"));

        var sourcePoint = source.owner.transferAnimationTransform;
        var targetPoint = target.owner.transferAnimationTransform;
        Assert.Equal(new Flight("wood", 3, sourcePoint, targetPoint, TransferAnimation.PerItemCallbackTiming.ON_FINISH, true), Assert.Single(target.flights));
        // The source runs an effect too, but with rendering off. Its timers lower the displayed
        // amount as copies leave, while the target's effect is the one that is drawn.
        Assert.Equal(new Flight("wood", 3, sourcePoint, targetPoint, TransferAnimation.PerItemCallbackTiming.ON_BEGIN, false), Assert.Single(source.flights));

        host.StepFrames(60, Dt);
        Assert.Equal(1, calls);
        // Three copies leave, giving 4, 3 and 2. The end then sets the real amount of 2 once more,
        // hence the repeated value.
        Assert.Equal([4, 3, 2, 2], sourceShown);
    }

    [Fact]
    public void TransferOfEverything_MovesAllThatIsHeld_AndWithOverflowPassesTheTargetsLimits()
    {
        var source = Inventory("source");
        var target = Inventory("target");
        source.AddAmount(Wood, 7);
        target.SetTotalLimit(2);

        // Without an amount, the whole holding is moved. Overflow lets all 7 past the target's
        // total limit of 2.
        Assert.Equal(7, source.Transfer(target, Wood, allowOverflow: true));
        Assert.Equal((0d, 7d), (source.GetAmount(Wood), target.GetAmount(Wood)));
    }

    [Theory]
    [InlineData("add", double.NaN)]
    [InlineData("add", double.PositiveInfinity)]
    [InlineData("animated add", double.NaN)]
    [InlineData("consume", double.NaN)]
    [InlineData("consume", double.NegativeInfinity)]
    [InlineData("transfer", double.NaN)]
    public void NonFiniteAmount_IsRefused_Returning0_RaisingNothing_SavingNothing(string operation, double amount)
    {
        var source = Inventory("source");
        var target = Inventory("target");
        source.AddAmount(Wood, 4);
        source.SetTotalLimit(10);
        Saved("source");
        Saved("target");
        var sourceEvents = new InventoryEvents(source);
        var targetEvents = new InventoryEvents(target);

        var result = operation switch
        {
            "add" => source.AddAmount(Wood, amount),
            "animated add" => source.AddAmount(Wood, amount, target.owner.transferAnimationTransform),
            "consume" => source.ConsumeAmount(Wood, amount),
            _ => source.Transfer(target, Wood, amount),
        };
        // Lets any effect that was started by mistake play out, so its events would show up in the
        // checks below.
        host.StepFrames(60, Dt);

        Assert.Equal(0, result);
        Assert.Equal((4d, 0d), (source.GetAmount(Wood), target.GetAmount(Wood)));
        // Unlike an add of 0, which raises events and saves, a non-finite amount is turned away
        // before either happens, and an error is logged instead.
        Assert.Equal(("", ""), (sourceEvents.Line, targetEvents.Line));
        Assert.Equal((false, false), (Saved("source"), Saved("target")));
        Assert.Contains(host.Errors, e => e.Contains("not a finite number", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_RemovesTypesFromBothLists_RaisingOnlyTheRealChange()
    {
        var inventory = Inventory("bag");
        inventory.AddAmount(Wood, 2);
        inventory.AddAmount(Stone, 3);
        inventory.AddAmount(new("clay"), 4);
        var events = new InventoryEvents(inventory);

        // Clearing two types at once raises one contents event, not one per type.
        inventory.Clear([Wood, Stone]);
        Assert.Equal(["clay"], inventory.contents.Select(q => q.reference.type));
        Assert.Equal(["clay"], inventory.displayedContents.Select(q => q.reference.type));

        inventory.Clear();
        Assert.Empty(inventory.contents);
        Assert.Empty(inventory.displayedContents);
        // One event for each of the two clears. No item or displayed event is raised although the
        // displayed list is emptied too, so a display must also listen for the contents event.
        Assert.Equal("contents, contents", events.Line);
    }

    [Fact]
    public void DebugContents_ListsEachTypeInTheCurrentCulture()
    {
        // German number format writes a decimal comma, so the expected text shows 10,5.
        using var culture = new CultureScope("de-DE");
        var inventory = Inventory("bag");
        // Loading from JSON keeps the 10.5, which an add would have rounded up to 11.
        inventory.DeserializeJSON(JSONNode.Parse("""{"wood":10.5,"stone":0}"""));

        inventory.DebugContents();

        Assert.Contains("Inventory:\nwood: 10,5\nstone: 0", host.Log.Messages(LogLevel.Info));
    }

    private static void Hold(GadgetInventory inventory, string holdings)
    {
        // Empty parts are dropped, so an empty string adds nothing. Amounts are read in the
        // invariant culture, whatever culture the test runs under.
        foreach (var part in holdings.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split(':');
            inventory.AddAmount(new(pair[0]), double.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture), allowOverflow: true);
        }
    }

    private static void GadgetQuantitySeen(GadgetInventory inventory, out List<Quantities.GadgetQuantity> added)
    {
        var list = new List<Quantities.GadgetQuantity>();
        // The caller gets the same list the handler fills, so it is empty on return and grows with
        // each later add.
        inventory.onItemAdded += list.Add;
        added = list;
    }
}
