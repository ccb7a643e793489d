/*
 * Covers slot choice, events, saving and reloading of a character's item inventory. The
 * constructor registers the item database, Inventory then makes a hero whose item inventory is on,
 * and Gem creates items to put in it. A slot of -1 asks for the lowest free slot, and any other
 * number asks for exactly that slot. Most checks read the slots list, whose order is that of
 * adding, not of slot numbers.
 */
using Engine;
using Game.Tests.Framework.Entities;
using Tolm.ItemSystem;

namespace Game.Tests.World.Items;

public sealed class EntityItemInventoryTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> events = [];

    public EntityItemInventoryTests() => ItemFixture.Database();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FreeSlots_AreTakenLowestFirst_AndAFreedSlotIsTakenAgainAtTheEnd()
    {
        var inventory = Inventory();
        var items = Enumerable.Range(0, 4).Select(_ => Gem()).ToArray();
        foreach (var item in items[..3])
        {
            Assert.True(inventory.AddItem(item, -1));
        }

        Assert.True(inventory.RemoveItem(items[1]));
        Assert.True(inventory.AddItem(items[3], -1));

        // The first three gems took 0, 1 and 2. Removing the second freed slot 1, which the fourth
        // takes, but its entry goes to the end of the list.
        Assert.Equal([0, 2, 1], inventory.slots.Select(s => s.slot));
        Assert.Equal(1, inventory.GetItemSlot(items[3]));
        Assert.Equal(-1, inventory.GetItemSlot(items[1]));
    }

    [Fact]
    public void AFullInventory_RefusesAFreeSlot_ButTakesAnExplicitOneBeyondItsSlots()
    {
        var inventory = Inventory();
        inventory.maxSlots = 2;
        Assert.True(inventory.AddItem(Gem(), -1));
        Assert.True(inventory.AddItem(Gem(), -1));
        var saved = EntityFixture.Record("hero");

        Assert.False(inventory.AddItem(Gem(), -1));
        // Slot 0 already holds the first gem, so naming it is refused as well. Neither refusal
        // changes the saved record.
        Assert.False(inventory.AddItem(Gem(), 0));
        Assert.Equal(saved, EntityFixture.Record("hero"));
        // Slot 40 is accepted although both of the two slots are taken, because maxSlots limits
        // only the search for a free one.
        Assert.True(inventory.AddItem(Gem(), 40));
        Assert.Equal(40, inventory.slots[^1].slot);
    }

    [Fact]
    public void Removal_BySlotRaisesOnlyItsRemoval_ByItemBoth_AndEachChangeSaves()
    {
        var inventory = Inventory();
        inventory.onItemAdded += i => events.Add("added");
        inventory.onItemRemoved += i => events.Add("removed");
        inventory.onContentsChanged += () => events.Add("changed");
        var first = Gem();
        var second = Gem();
        inventory.AddItem(first, 3);
        inventory.AddItem(second, -1);

        Assert.Same(first, inventory.RemoveItem(3));
        Assert.True(inventory.RemoveItem(second));
        // Asking for an empty slot gives null and removing an absent item gives false; neither
        // raises an event.
        Assert.Null(inventory.RemoveItem(-1));
        Assert.False(inventory.RemoveItem(first));

        // The first "removed" comes from removal by slot and has no "changed" after it. Removal by
        // item raises both.
        Assert.Equal(["added", "changed", "added", "changed", "removed", "removed", "changed"], events);
        Assert.StartsWith("{\"itemInventory\":{\"list\":[]}", EntityFixture.Record("hero"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheRecord_ReloadsCopiesOfEachItem_Silently_SkippingUnknownIds()
    {
        var inventory = Inventory();
        var gem = Gem();
        // Differs from the template's value of 5, so a 9 after reloading can come only from the
        // record.
        gem.value = 9;
        inventory.AddItem(gem, 5);
        inventory.AddItem(ItemDatabase.CraftInstance("sword", null)!, -1);
        var record = inventory.SerializeJSON().ToString();
        Assert.Equal("{\"list\":[{\"slot\":5,\"item\":{\"id\":\"gem\",\"value\":9}},{\"slot\":0,\"item\":{\"id\":\"sword\",\"value\":0,\"level\":0,\"rarity\":0,\"stats\":[]}}]}", record);

        var other = Inventory("other");
        other.onContentsChanged += () => events.Add("changed");
        var stored = EntityFixture.Record("other");
        // Cutting the last two characters, "]}", reopens the list so that an entry with an unknown
        // id can be appended before closing it again.
        other.DeserializeJSON(JSONNode.Parse(record[..^2] + ",{\"slot\":1,\"item\":{\"id\":\"ghost\"}}]}"));

        Assert.Equal([5, 0], other.slots.Select(s => s.slot));
        Assert.Equal(9, other.GetItem(5)!.value);
        Assert.IsType<GameEquipableItem>(other.GetItem(0));
        Assert.Empty(events);
        // Loading neither raises onContentsChanged nor writes the owner's record.
        Assert.Equal(stored, EntityFixture.Record("other"));
        Assert.Contains("ghost", host.Errors.Single(), StringComparison.Ordinal);
    }

    private static GameItem Gem() => ItemDatabase.CreateInstance("gem")!;

    /// <summary>
    /// The type also keys the saved record, so "other" and "hero" are stored apart.
    /// </summary>
    private static EntityItemInventory Inventory(string type = "hero") => ItemFixture.Hero(type: type).itemInventory!;
}
