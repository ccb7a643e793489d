/*
 * Checks the inventory that holds separate item objects, grouped by type id, rather than plain
 * amounts. Each test gets its own engine host and a database with three templates, builds
 * inventories on entities, acts on them and compares contents, events and stored records. Records
 * are kept under the entity's type, so two inventories made with the same type share one record.
 * Asking whether a record was saved also deletes it, which is why several tests ask once and
 * ignore the answer before the step they examine.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.Entities;
using static Game.Tests.Framework.Inventories.CrateFixture;

namespace Game.Tests.Framework.Inventories;

public sealed class InstancedInventoryTests : IDisposable
{
    private readonly TestEngine host = new();

    public InstancedInventoryTests()
    {
        // Items are created from these templates, so the database has to exist before a test adds
        // anything. The order of the ids matters too: the drawing test expects its mesh data in
        // the same order.
        Database("box", "barrel", "sack");
    }

    public void Dispose() => host.Dispose();

    // holdings "type:count"; a total limit; a per-type limit set with overflow allowed.
    [Theory]
    [InlineData("box:2,barrel:2", 5, null, 0, "box", 3, false, 1)]
    [InlineData("box:1", 0, "box", 2, "box", 5, false, 1)]
    [InlineData("box:3,barrel:2", 5, null, 0, "sack", 1, false, 0)]
    [InlineData("box:3,barrel:2", 5, null, 0, "sack", 3, true, 3)]
    [InlineData("box:3", 0, "box", 2, "box", 1, false, 0)]
    [InlineData("box:3", 0, "box", 2, "box", 1, true, 1)]
    [InlineData("box:1", 0, "box", 0, "box", 7, false, 7)]
    [InlineData("", 0, null, 0, "box", 0, false, 0)]
    public void GetMaximumAdd_CutsToTheTotalThenToTheTypesLimit(
        string holdings, int totalLimit, string? limitedType, int limit, string type, int amount, bool allowOverflow, int expected)
    {
        var inventory = Inventory("shed");
        // The holdings go in before the limits are set, so a case can start above its limit, such
        // as three boxes under a limit of 2.
        Hold(inventory, holdings);
        inventory.SetTotalLimit(totalLimit);
        if (limitedType != null)
        {
            inventory.SetLimit(limitedType, limit);
        }

        // A limit of 0 means no limit, both in total and per type. With 2 boxes and 2 barrels
        // under a total of 5 there is room for one, so a request for 3 gives 1. With 1 box under a
        // box limit of 2, a request for 5 also gives 1. Allowing overflow returns the request
        // uncut.
        Assert.Equal(expected, inventory.GetMaximumAdd(type, amount, allowOverflow));
    }

    [Fact]
    public void Create_MakesUninitialisedCopiesOfTheTemplate_AsManyAsFit()
    {
        var inventory = Inventory("shed");
        inventory.SetLimit("box", 2, allowOverflow: false);
        inventory.CreateAmount("box", 1);
        var added = new List<Crate>();
        inventory.onItemAdded += added.Add;

        // One box is held under a limit of 2, so one of the five requested is made.
        var created = inventory._Create("box", 5);

        var item = Assert.Single(created);
        Assert.Equal([item], added);
        Assert.NotSame(CrateDatabase.Get("box"), item);
        // The copy carries its template's id, but its initialisation hook has not run, so the
        // count is still 0.
        Assert.Equal(("box", 0), (item.type, item.initializedRuns));
        Assert.Equal(2, inventory.GetAmount("box"));
        // The first place still belongs to the earlier box, since new items go to the end of the
        // list. The removal tests rely on that order.
        Assert.NotSame(inventory.contents["box"][0], item);
        Assert.Empty(inventory._Create("box", 1));
    }

    [Fact]
    public void Create_OfAnIdWithoutTemplate_IsRefused_AndChangesNothing()
    {
        var inventory = Inventory("shed");

        Assert.Throws<ArgumentException>(() => inventory._Create("ghost", 2));
        // Even the list for the type must be missing, so the refusal has to come before the
        // contents are touched.
        Assert.Empty(inventory.contents);
    }

    [Fact]
    public void SetLimitRefusingOverflow_RemovesTheMostRecentItemsAboveIt()
    {
        var inventory = Inventory("shed");
        var items = inventory.CreateAmount("box", 5);
        var removed = new List<Crate>();
        inventory.onItemRemoved += removed.Add;

        inventory.SetLimit("box", 2, allowOverflow: false);

        Assert.Equal(items.Take(2), inventory.contents["box"]);
        // Removal works from the end of the list: five boxes under a limit of 2 lose indexes 4, 3
        // and 2, in that order, and the two oldest stay.
        Assert.Equal([items[4], items[3], items[2]], removed);
        Assert.Equal(2, inventory.GetLimit("box"));
    }

    [Fact]
    public void SetLimitAllowingOverflow_KeepsTheItems_AndRefusesAddsUntilTheCountFallsBelowIt()
    {
        var inventory = Inventory("shed");
        inventory.CreateAmount("box", 5);

        // Overflow is allowed by default here, so the limit blocks later adds but removes nothing.
        inventory.SetLimit("box", 2);

        Assert.Equal(5, inventory.GetAmount("box"));
        Assert.Empty(inventory.CreateAmount("box", 1));
        inventory._Destroy("box", 4);
        // Destroying 4 of 5 leaves one box, one below the limit of 2, so one of the three
        // requested is made.
        Assert.Single(inventory.CreateAmount("box", 3));
    }

    [Fact]
    public void Destroy_TakesTheMostRecentFirst_UpToWhatIsHeld_AndKeepsTheEmptyList()
    {
        var inventory = Inventory("shed");
        var items = inventory.CreateAmount("box", 4);
        var events = new List<string>();
        inventory.onItemRemoved += i => events.Add("removed");
        inventory.onContentsChanged += () => events.Add("contents");

        var removed = inventory._Destroy("box", 10);

        Assert.Equal([items[3], items[2], items[1], items[0]], removed);
        // The removal event comes once per item, and the contents event once after the last of
        // them.
        Assert.Equal(["removed", "removed", "removed", "removed", "contents"], events);
        // The emptied type keeps its key, so code that walks the contents must expect empty lists.
        Assert.True(inventory.contents.ContainsKey("box"));
        Assert.Equal(0, inventory.GetAmount("box"));
    }

    /// <summary>
    /// Three ways to ask for nothing: a type that was never held, an amount of zero and a negative
    /// amount.
    /// </summary>
    [Theory]
    [InlineData("sack", 3)]
    [InlineData("box", 0)]
    [InlineData("box", -2)]
    public void Destroy_OfNothing_ReturnsNothing_RaisesAndSavesNothing(string type, int amount)
    {
        var inventory = Inventory("shed");
        inventory.CreateAmount("box", 2);
        // Creating the boxes saved the owner. This call drops that record, so the last check sees
        // just what the destroy wrote.
        InventoryFixture.Saved("shed");
        var changes = 0;
        inventory.onContentsChanged += () => changes++;

        Assert.Empty(inventory._Destroy(type, amount));
        Assert.Equal(0, changes);
        Assert.False(InventoryFixture.Saved("shed"));
    }

    [Fact]
    public void Transfer_MovesTheMostRecentItemsTheTargetTakes_AndSavesBoth()
    {
        var source = Inventory("shed");
        var target = Inventory("truck");
        var items = source.CreateAmount("box", 5);
        target.SetTotalLimit(2);
        InventoryFixture.Saved("shed");
        InventoryFixture.Saved("truck");

        var moved = source.Transfer(target, "box", 5);

        Assert.Equal([items[4], items[3]], moved);
        Assert.Equal(items.Take(3), source.contents["box"]);
        // Items arrive in the order they were taken, newest first, so their order in the target is
        // the reverse of that in the source.
        Assert.Equal([items[4], items[3]], target.contents["box"]);
        Assert.True(InventoryFixture.Saved("shed"));
        Assert.True(InventoryFixture.Saved("truck"));
    }

    [Fact]
    public void TransferWithOverflow_MovesEveryRequestedItem_BeyondTheTargetsLimits()
    {
        var source = Inventory("shed");
        var target = Inventory("truck");
        source.CreateAmount("box", 5);
        target.SetTotalLimit(2);
        target.SetLimit("box", 1);

        // Four boxes go past both the total limit of 2 and the box limit of 1. The next call names
        // no amount and moves whatever is left, which is 5 - 4 = 1.
        Assert.Equal(4, source.Transfer(target, "box", 4, allowOverflow: true).Count);
        Assert.Single(source.Transfer(target, "box", allowOverflow: true));
        Assert.Equal((0, 5), (source.GetAmount("box"), target.GetAmount("box")));
    }

    [Fact]
    public void CreateAmount_AtATransform_PlacesEachItemAtItsWorldPosition()
    {
        var inventory = Inventory("shed");
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.LocalRotation = Rotations.Euler(0, 90, 0);
        var spot = new GameObject("spot").Transform;
        spot.SetParent(parent);
        // The world position is set after parenting, so the spot ends up at (1, 2, 3) whatever the
        // parent's own position and turn.
        spot.Position = new Vector3(1, 2, 3);

        var items = inventory.CreateAmount("box", 2, spot);

        // The expected matrix is a pure translation, so the parent's quarter turn must not show in
        // it. The position goes into the world matrix, and the local one stays the identity.
        Assert.All(items, i => Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), i.positionData.worldMatrix));
        Assert.All(items, i => Assert.Equal(Matrix4x4.Identity, i.positionData.localMatrix));
    }

    [Fact]
    public void ItemsAreNeverSaved_SoARestartFindsTheInventoryEmpty_ButChangesStillSaveTheOwner()
    {
        var counter = EntityFixture.Counter("counter", 3);
        var module = new GameObject("crates").AddComponent<CrateInventory>();
        EntityFixture.Create("shed", [counter, module], name: "shed");
        InventoryFixture.Saved("shed");

        module.CreateAmount("box", 3);

        // The earlier record was dropped, so finding one here proves that the change saved the
        // owner. It holds the counter alone, with nothing about the crates.
        Assert.Equal("""{"counter":{"count":3}}""", EntityFixture.Record("shed"));
        // A second entity of the same type reads the same record, which plays the part of a
        // restart.
        var again = Inventory("shed");
        Assert.Equal((0, 0), (again.GetAmount("box"), again.totalItems));
    }

    [Fact]
    public void AnimatedForms_DoThePlainOperation_AndNeverCallBack()
    {
        var inventory = Inventory("shed");
        var other = Inventory("truck");
        var calls = 0;
        var loose = DataAsset.CreateInstance<Crate>();
        loose.type = "box";

        Assert.Single(inventory.Add([loose], inventory.Transform, true, () => calls++));
        Assert.Equal(3, inventory.CreateAmount("barrel", 3, inventory.Transform, true, () => calls++).Count);
        Assert.Single(inventory.DestroyAmount("barrel", 1, inventory.Transform, true, () => calls++));
        // Two of the three barrels are left after the destroy above, and both go although 1 is
        // passed, so that number does not cap the removal.
        Assert.Equal(2, inventory.DestroyAll("barrel", 1, inventory.Transform, true, () => calls++).Count);
        Assert.Single(inventory.Transfer(other, "box", 1, true, () => calls++));
        // Gives a delayed callback time to run before the count is checked.
        host.StepFrames(20);

        Assert.Equal((0, 1, 0), (inventory.totalItems, other.totalItems, calls));
    }

    [Fact]
    public void AddingAnItemThatDoesNotFit_IsRefused()
    {
        var inventory = Inventory("shed");
        inventory.SetTotalLimit(1);
        inventory.CreateAmount("box", 1);
        var loose = DataAsset.CreateInstance<Crate>();
        loose.type = "sack";

        Assert.True(inventory._Add(loose) == null);
        Assert.True(inventory.isFull);
        // With overflow allowed, the item passed in is itself stored and returned, not a copy.
        Assert.Same(loose, inventory._Add(loose, allowOverflow: true));
    }

    [Fact]
    public void LateInEveryFrame_EachTypeWithDrawingDataIsDrawn_ItsItemsInOrder()
    {
        var inventory = Inventory("shed");
        var boxes = inventory.CreateAmount("box", 2);
        var sack = inventory.CreateAmount("sack", 1);
        var ghost = DataAsset.CreateInstance<Crate>();
        ghost.type = "ghost";
        // This item's id has no template and so no mesh data. It is held like the others but must
        // be skipped when drawing.
        inventory._Add(ghost);

        host.Step();

        Assert.Equal(["mesh-box", "mesh-sack"], inventory.drawn.Select(d => d.Mesh.mesh!.Name));
        Assert.Equal(boxes.Select(b => b.positionData), inventory.drawn[0].Positions);
        Assert.Equal([sack[0].positionData], inventory.drawn[1].Positions);
        // Mesh data covers the database's types, including barrels that are not held, while the
        // draw calls above cover just held types.
        Assert.Equal(["box", "barrel", "sack"], inventory.meshData.Keys);
    }

    [Fact]
    public void InitialisingBeforeTheEntityLoads_LeavesTheLoadToItsWake_SoLaterModulesCannotOverwriteTheirRecord()
    {
        // The record is in place before the modules exist. The level must reach the eager module
        // and still be in the record afterwards, so nothing may save a default over it first.
        Prefs.SetString("shed.saveData", """{"eager":{"level":5}}""");
        var module = new GameObject("crates").AddComponent<CrateInventory>();
        var eager = new GameObject("eager").AddComponent<EagerModule>();

        EntityFixture.Create("shed", [module, eager], name: "shed");

        Assert.Equal(5, eager.level);
        Assert.Equal("""{"eager":{"level":5}}""", EntityFixture.Record("shed"));
    }

    [Fact]
    public void InitialisingOnALoadedEntity_ReloadsItsRecordIntoItsModules()
    {
        var counter = EntityFixture.Counter("counter");
        var entity = EntityFixture.Create("shed", [counter], name: "shed");
        // The record is replaced after the entity has woken, so the counter can get its 4 only if
        // initialising the new module reads the record again.
        Prefs.SetString("shed.saveData", """{"counter":{"count":4}}""");

        entity.InitializeModule<CrateInventory>(new GameObject("crates").AddComponent<CrateInventory>());

        Assert.Equal((4, 1), (counter.count, counter.restored));
    }

    [Fact]
    public void InitialisingTwice_IsRefused()
    {
        var inventory = Inventory("shed", out var entity);

        // The fixture has already attached the module to this entity, so this is the second
        // initialisation.
        Assert.Throws<InvalidOperationException>(() => inventory.Initialize(entity));
    }

    [Fact]
    public void ClearAndDebugContents_CoverEveryType()
    {
        var inventory = Inventory("shed");
        inventory.CreateAmount("box", 2);
        inventory.CreateAmount("sack", 1);

        inventory.DebugContents();
        inventory.Clear();

        // The listing has one line per held type, in the order they were first added. It is logged
        // before the clear, so it still shows the counts.
        Assert.Contains("Inventory:\nbox: 2\nsack: 1", host.Log.Messages(LogLevel.Info));
        Assert.Equal(0, inventory.totalItems);
    }

    private static void Hold(CrateInventory inventory, string holdings)
    {
        // Empty parts are dropped, so an empty string adds nothing. Overflow is allowed so that
        // limits cannot cut the starting amounts.
        foreach (var part in holdings.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split(':');
            inventory.CreateAmount(pair[0], int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture), allowOverflow: true);
        }
    }
}
