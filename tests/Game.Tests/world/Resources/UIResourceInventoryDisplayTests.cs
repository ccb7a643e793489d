/*
 * Checks how the resource list shows a carrier's inventory: the header text, the rows and their
 * order, countdown rows with a target, and which inventory the list follows. List builds a display
 * by hand from a header and a row template, and SetInventory ties it to an inventory. The tests
 * then change amounts on the inventory and read the texts back without stepping the engine. One
 * test leaves out SetInventory and lets the player's first frame make the link.
 */
using Engine;
using Game.Tests.Framework;
using Tolm.Core;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Resources;

public sealed class UIResourceInventoryDisplayTests : IDisposable
{
    private static readonly Color Incomplete = new(1, 0, 0);
    private static readonly Color Complete = new(0, 1, 0);

    private readonly TestEngine host = new();
    /// <summary>
    /// Pins number formatting, so the expected texts don't depend on the machine's culture.
    /// </summary>
    private readonly CultureScope culture = new("en-US");

    public UIResourceInventoryDisplayTests() => Database();

    public void Dispose()
    {
        culture.Dispose();
        host.Dispose();
    }

    private static UIResourceInventoryDisplay List(bool countdown = false, bool active = true)
    {
        var go = new GameObject("List");
        // Kept inactive until the header, the template and its parts are set, so the list is not
        // switched on half built. With active false it stays off, which the first-frame test
        // needs.
        go.SetActive(false);
        var list = go.AddComponent<UIResourceInventoryDisplay>();
        list.maxItemsDisplay = new GameObject("Header").AddComponent<Text>();
        var row = new GameObject("Row");
        row.Transform.SetParent(go.Transform, false);
        var item = countdown ? row.AddComponent<UIResourceInventoryDisplayCountdownItem>() : row.AddComponent<UIResourceInventoryDisplayItem>();
        item.icon = row.AddComponent<Image>();
        item.amount = Child(row, "Amount").AddComponent<Text>();
        if (item is UIResourceInventoryDisplayCountdownItem c)
        {
            c.targetAmount = Child(row, "Target").AddComponent<Text>();
            c.background = Child(row, "Background").AddComponent<Image>();
            c.backgroundColorIncomplete = Incomplete;
            c.backgroundColorComplete = Complete;
        }

        list.listItem = item;
        go.SetActive(active);
        return list;
    }

    /// <summary>
    /// With 12 held and a limit of 50, PREFIX_MAX_SUFFIX shows the limit alone, while NONE still
    /// leaves "12/50" in the text.
    /// </summary>
    [Theory]
    [InlineData(UIResourceInventoryDisplay.MaxItemsDisplayMode.CURRENT_AND_MAX, "12/50")]
    [InlineData(UIResourceInventoryDisplay.MaxItemsDisplayMode.NONE, "12/50")]
    [InlineData(UIResourceInventoryDisplay.MaxItemsDisplayMode.PREFIX_MAX_SUFFIX, "50 MAX")]
    public void TheHeader_ReadsInEachMode(UIResourceInventoryDisplay.MaxItemsDisplayMode mode, string expected)
    {
        var list = List();
        list.maxItemsDisplayMode = mode;
        var carrier = Carrier(limit: 50);
        list.SetInventory(carrier.resourceInventory);

        carrier.resourceInventory!.AddAmount(Wood, 12);

        Assert.Equal(expected, list.maxItemsDisplay!.Value);
    }

    [Fact]
    public void WithoutTargets_RowsShowHeldResourcesInOrder_AndFollowTheirAmounts()
    {
        var list = List();
        var carrier = Carrier();
        var inventory = carrier.resourceInventory!;
        list.SetInventory(inventory);
        // Adding zero gives stone no row, so the wood stands alone in the list.
        inventory.AddAmount(Stone, 0);
        inventory.AddAmount(Wood, 12);
        Assert.Equal(["x 12"], Rows(list));

        // Stone goes first once it is held, although wood was added earlier, so wood moves to
        // index 1 of displayedContents. Its row object must survive the later change of amount and
        // just get a new text.
        inventory.AddAmount(Stone, 3);
        Assert.Equal(["x 3", "x 12"], Rows(list));
        var wood = list.list[inventory.displayedContents[1]];
        inventory.ConsumeAmount(Wood, 2);
        Assert.Same(wood, list.list[inventory.displayedContents[1]]);
        Assert.Equal(["x 3", "x 10"], Rows(list));
        Assert.Same(Wood.data!.icon, wood.icon!.Sprite);
        Assert.False(list.listItem!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The shown amount is capped at the target: 3 held of 5 reads "3" on the incomplete colour, 7
    /// held of 5 reads "5" on the complete one.
    /// </summary>
    [Theory]
    [InlineData(3, "3", false)]
    [InlineData(7, "5", true)]
    public void ACountdownRow_ShowsHeldUpToTheTarget_OnTheColourOfWhetherItIsMet(int held, string shown, bool complete)
    {
        var list = List(countdown: true);
        var carrier = Carrier();
        carrier.resourceInventory!.AddAmount(Wood, held);

        list.SetInventory(carrier.resourceInventory, [new ResourceQuantity(Wood, 5)]);

        var row = (UIResourceInventoryDisplayCountdownItem)list.list.Values.Single();
        Assert.Equal((shown, "5"), (row.amount!.Value, row.targetAmount!.Value));
        Assert.Equal(complete ? Complete : Incomplete, row.background!.Color);
    }

    [Fact]
    public void AnotherInventory_ReplacesTheOneShown()
    {
        var list = List();
        var first = Carrier();
        var second = Carrier("second");
        list.SetInventory(first.resourceInventory);
        list.SetInventory(second.resourceInventory);

        // The list must have let go of the first inventory: a change there adds no row, while a
        // change in the second does.
        first.resourceInventory!.AddAmount(Wood, 4);
        Assert.Empty(list.list);
        second.resourceInventory!.AddAmount(Stone, 2);
        Assert.Equal(["x 2"], Rows(list));
    }

    [Fact]
    public void ThePlayersFirstFrame_HandsItsResourcesToTheScenesList_EvenAnInactiveOne()
    {
        var list = List(active: false);
        var carrier = Carrier();
        // The step itself has to hand over the inventory, though the list's object is inactive.
        // The header must then follow amounts too; its maximum reads 0, as Carrier was given no
        // limit here.
        host.Step();

        Assert.Same(carrier.resourceInventory, list.inventory);
        carrier.resourceInventory!.AddAmount(Wood, 1);
        Assert.Equal("1/0", list.maxItemsDisplay!.Value);
    }

    // Parts of a row are its children, so each copy of the template gets its own.
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Walks displayedContents because the dictionary promises no order, and skips entries that
    /// have no row. An inventory must be set first.
    /// </summary>
    private static List<string> Rows(UIResourceInventoryDisplay list) =>
        [.. list.inventory!.displayedContents.Where(list.list.ContainsKey).Select(q => list.list[q].amount!.Value)];
}
