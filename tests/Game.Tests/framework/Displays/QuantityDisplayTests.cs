/*
 * Checks what a quantity display writes, shows and colours when its amount, reference or player
 * inventory changes. The tests drive a GadgetDisplay through SetReference, SetAmount or
 * SetPlayerInventory and compare its recorded lists with the expected calls. With colouring on,
 * the display also listens to the player's inventory, so a change made there adds a colour by
 * itself. The lists fill from the first refresh onwards, so several tests clear them just before
 * the step they measure.
 */
using Engine;
using Game.Tests.Framework.Data;
using Game.Tests.Framework.Inventories;
using static Game.Tests.Framework.Displays.DisplayFixture;
using ColorType = Tolm.Core.BaseQuantityDisplay<
    Game.Tests.Framework.Data.Gadget,
    Game.Tests.Framework.Data.GadgetReference,
    Game.Tests.Framework.Quantities.GadgetQuantity,
    Game.Tests.Framework.Inventories.GadgetInventory>.ColorType;

namespace Game.Tests.Framework.Displays;

public sealed class QuantityDisplayTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a new reference on every read, so the inventory and the display have to match on the
    /// type "wood" and cannot rely on sharing one instance.
    /// </summary>
    private static GadgetReference Wood => new("wood");

    [Theory]
    [InlineData(true, true, 0, false, new double[0])]
    [InlineData(false, true, 0, true, new double[] { 0 })]
    [InlineData(true, true, 5, true, new double[] { 5 })]
    [InlineData(true, false, 5, false, new double[] { 5 })]
    [InlineData(false, false, 0, false, new double[] { 0 })]
    public void Refresh_HidesAZeroAmountWhenAsked_ElseShowsByVisibility_AndWritesTheText(
        bool hideZero, bool visible, double amount, bool shown, double[] texts)
    {
        var display = Display(setUp: d => d.doNotDisplayZeroResources = hideZero);
        display.SetVisible(visible);
        display.SetReference(Wood);
        // SetReference has already refreshed with the starting amount, which writes a text when
        // zeros are not hidden. Clearing leaves only what SetAmount writes.
        display.texts.Clear();

        display.SetAmount(amount);

        Assert.Equal(shown, display.displayBaseObject!.ActiveSelf);
        Assert.Equal(texts, display.texts);
    }

    [Fact]
    public void ZeroHidden_SetVisibleShowsItAgain_UntilTheNextRefresh()
    {
        // Zero hiding is on without being asked for here. SetVisible acts on the shown object
        // directly and ignores the amount, and the next Refresh applies the zero rule again.
        var display = Display();
        display.SetReference(Wood, 0);
        Assert.False(display.displayBaseObject!.ActiveSelf);

        display.SetVisible(true);
        Assert.True(display.displayBaseObject.ActiveSelf);

        display.Refresh();
        Assert.False(display.displayBaseObject.ActiveSelf);
    }

    /// <summary>
    /// The count is the amount divided by the amount per model, rounded up: 25 / 10 = 2.5 gives 3,
    /// and 10.5 / 10 gives 2. An amount per model of 0 or -3 counts one model per unit, so 7 stays
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(10, null, 25, 3)]
    [InlineData(10, 0.0, 25, 25)]
    [InlineData(1, null, 25, 25)]
    [InlineData(10, null, 0, 0)]
    [InlineData(10, null, 10.5, 2)]
    [InlineData(4, 2.5, 5, 2)]
    [InlineData(4, -3.0, 7, 7)]
    public void ModelStack_CountsTheAmountPerModel_RoundedUp(int perStack, double? setPerStack, double amount, int models)
    {
        var display = Display(setUp: d => d.defaultResourcesPerStack = perStack);
        Assert.Equal(perStack, display.resourcesPerStack);
        if (setPerStack is double per)
        {
            display.SetAmountPerStack(per);
        }

        display.SetAmount(amount);

        // Reads the last entry because earlier steps may have recorded counts too.
        Assert.Equal(models, display.modelCounts[^1]);
    }

    /// <summary>
    /// The full-value rule needs held &gt;= shown, so 9 of 10 is red, 10 of 10 is green and 0 of 0
    /// is green. The other rule needs only held &gt; 0, so 1 of 10 is already green.
    /// </summary>
    [Theory]
    [InlineData((int)ColorType.REQUIRE_FULL_VALUE, 9, 10, false)]
    [InlineData((int)ColorType.REQUIRE_FULL_VALUE, 10, 10, true)]
    [InlineData((int)ColorType.REQUIRE_FULL_VALUE, 0, 0, true)]
    [InlineData((int)ColorType.REQUIRE_MORE_THAN_ZERO, 1, 10, true)]
    [InlineData((int)ColorType.REQUIRE_MORE_THAN_ZERO, 0, 10, false)]
    public void Colour_FollowsTheRuleAgainstThePlayersRealAmount(int rule, double held, double shown, bool affordable)
    {
        var player = InventoryFixture.Inventory("player");
        player.AddAmount(Wood, held);
        var display = Display(colouring: true, d =>
        {
            d.colorType = (ColorType)rule;
            // Keeps the row that shows 0 from being hidden as a zero amount, so that it still
            // reaches the colouring.
            d.doNotDisplayZeroResources = false;
            d.databaseOnLocalPlayer = player;
        });

        display.SetReference(Wood, shown);

        Assert.Equal([affordable ? Green : Red], display.colors);
    }

    [Fact]
    public void Colour_SwitchesWithThePlayersChanges_WithoutAnyCallOnTheDisplay()
    {
        var player = InventoryFixture.Inventory("player");
        player.AddAmount(Wood, 9);
        var display = Display(colouring: true, d => d.databaseOnLocalPlayer = player);
        display.SetReference(Wood, 10);

        // Held goes 9, 10, 5 against a shown 10, which gives red, green, red. The last red also
        // shows that the full-value rule applies when no colour type is chosen, since 5 is more
        // than zero.
        player.AddAmount(Wood, 1);
        player.ConsumeAmount(Wood, 5);

        Assert.Equal([Red, Green, Red], display.colors);
    }

    [Fact]
    public void SetReference_WithAnAmountSetsBothAndRefreshesOnce_WithoutOneKeepsTheAmount()
    {
        var display = Display();

        display.SetReference(Wood, 7);
        Assert.Equal([7d], display.texts);
        Assert.Equal((1, "wood", true), (display.setups, display.reference!.type, display.isReferenceSet));

        // Only the reference changes, so the amount 7 is written a second time and the model stack
        // is set up again for the new type.
        display.SetReference(new("stone"));
        Assert.Equal([7d, 7d], display.texts);
        Assert.Equal((2, "stone"), (display.setups, display.reference!.type));
    }

    [Fact]
    public void Colouring_WaitsForThePlayerInventory_WithoutRefreshing_ThenBindsToIt()
    {
        var display = Display(colouring: true);

        // With colouring on and no player inventory, even the text is held back.
        // SetPlayerInventory later performs the postponed refresh with the remembered amount 4.
        display.SetReference(Wood, 4);
        Assert.Empty(display.texts);
        Assert.Empty(display.colors);

        var player = InventoryFixture.Inventory("player");
        player.AddAmount(Wood, 4);
        display.SetPlayerInventory(player);
        Assert.Equal([4d], display.texts);
        Assert.Equal([Green], display.colors);

        player.ConsumeAmount(Wood, 1);
        Assert.Equal([Green, Red], display.colors);
    }

    [Fact]
    public void BindingAgain_ReplacesTheSubscription_SoEachChangeColoursOnce()
    {
        var player = InventoryFixture.Inventory("player");
        var display = Display(colouring: true, d => d.databaseOnLocalPlayer = player);
        // Repeats the binding to the same inventory. If subscriptions piled up, the single
        // AddAmount below would record three colours instead of one.
        display.SetReference(Wood, 1);
        display.SetReference(Wood, 1);
        display.SetReference(Wood, 1);
        display.colors.Clear();

        player.AddAmount(Wood, 1);

        Assert.Equal([Green], display.colors);
    }

    [Fact]
    public void AnotherPlayerInventory_TakesOverTheSubscription()
    {
        var first = InventoryFixture.Inventory("first");
        var second = InventoryFixture.Inventory("second");
        var display = Display(colouring: true, d => d.databaseOnLocalPlayer = first);
        display.SetReference(Wood, 1);

        display.SetPlayerInventory(second);
        // Drops the colours recorded while binding, so the empty list below proves that the first
        // inventory no longer reaches the display.
        display.colors.Clear();
        first.AddAmount(Wood, 1);
        Assert.Empty(display.colors);

        second.AddAmount(Wood, 1);
        Assert.Equal([Green], display.colors);
    }

    [Fact]
    public void DestroyedDisplay_IsNeverCalledAgain()
    {
        var player = InventoryFixture.Inventory("player");
        var display = Display(colouring: true, d => d.databaseOnLocalPlayer = player);
        display.SetReference(Wood, 1);
        display.colors.Clear();

        EngineObject.Destroy(display.GameObject);
        // Destroy takes effect when the engine steps, so the inventory must not change before this
        // call.
        host.Step();
        player.AddAmount(Wood, 1);
        player.Clear();

        Assert.True(display == null);
        // The engine's equality reports the destroyed display as null, but the C# object still
        // exists and its lists can be read.
        Assert.Empty(display!.colors);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyedDisplayThatNeverWoke_IsNeverCalled()
    {
        var player = InventoryFixture.Inventory("player");
        // Built by hand because the fixture wakes its display. This object stays inactive until it
        // is destroyed, so the display is bound without ever having woken.
        var go = new GameObject("asleep");
        go.SetActive(false);
        var display = go.AddComponent<GadgetDisplay>();
        display.colorBasedOnPlayersResources = true;
        display.databaseOnLocalPlayer = player;
        display.SetReference(Wood, 1);
        display.colors.Clear();

        EngineObject.Destroy(go);
        host.Step();
        player.AddAmount(Wood, 1);
        player.AddAmount(Wood, 1);

        Assert.Empty(display.colors);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DisplayDestroyedWhileWaitingForThePlayer_NeverBinds()
    {
        var display = Display(colouring: true);
        display.SetReference(Wood, 1);
        EngineObject.Destroy(display.GameObject);
        host.Step();

        var player = InventoryFixture.Inventory("player");
        // Calls the destroyed display directly, which must neither run the postponed refresh nor
        // subscribe.
        display.SetPlayerInventory(player);
        player.AddAmount(Wood, 1);

        Assert.Empty(display.texts);
        Assert.Empty(display.colors);
    }

    [Fact]
    public void RefreshColor_BeforeATypeIsSet_DoesNothing()
    {
        var player = InventoryFixture.Inventory("player");
        var display = Display(colouring: true, d => d.databaseOnLocalPlayer = player);

        // Without a reference there is no type to look up in the inventory, so no colour is
        // chosen, while SetAmount still writes its text.
        display.RefreshColor();
        display.SetAmount(3);

        Assert.Empty(display.colors);
        Assert.Equal([3d], display.texts);
    }
}
