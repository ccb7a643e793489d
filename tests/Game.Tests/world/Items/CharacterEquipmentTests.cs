/*
 * Covers how a character's equipment fills slots, feeds the final stats and health, and comes back
 * from a saved record. ItemFixture supplies the item templates and a hero, to which the
 * constructor adds a "charm" made of RecordingItem. That class writes its OnEquip and OnDequip
 * calls to the same events list as the test's handlers, so one list shows the order of both. The
 * database must exist before items are created, and a host step starts the hero before its
 * equipment is used.
 */
using Engine;
using Game.Tests.Framework.Entities;
using Tolm.ItemSystem;

namespace Game.Tests.World.Items;

public sealed class CharacterEquipmentTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> events = [];

    public CharacterEquipmentTests() => ItemFixture.Database(ItemFixture.Equipable<RecordingItem>("charm", ("health", 1)));

    public void Dispose() => host.Dispose();

    [Fact]
    public void EquippingIntoAFilledSlot_TakesTheOldOffFirst_AndRecomputesOnce_WithoutSaving()
    {
        var hero = ItemFixture.Hero();
        host.Step();
        var equipment = hero.equipment!;
        var first = Charm("first");
        var second = Charm("second");
        equipment.EquipItem("neck", first);
        // Drops the entry from equipping the first charm, so the list holds only what the
        // replacement causes.
        events.Clear();
        equipment.onItemEquipped += i => events.Add("equipped " + i.Name);
        equipment.onItemDequipped += i => events.Add("dequipped " + i.Name);
        equipment.stats.onCollectionChanged += () => events.Add("stats");

        equipment.EquipItem("neck", second);

        // The old item is told and announced before the new one. The new one already has its owner
        // when OnEquip runs, and the stats change once for the whole swap rather than once for
        // each item.
        Assert.Equal(["first off", "dequipped first", "second on by Player", "equipped second", "stats"], events);
        Assert.Same(second, equipment.GetItemInSlot("neck"));
        Assert.Single(equipment.slots);
        // No record exists for the hero, so equipping alone does not write one; saving takes a
        // separate call.
        Assert.Null(EntityFixture.Record("hero"));
    }

    [Fact]
    public void EquippedStats_FeedTheFinalStatsAndHealth_AndDequippingTakesThemBack()
    {
        var hero = ItemFixture.Hero(c => c.baseHealth = 100);
        host.Step();

        hero.equipment!.EquipItem("weapon", "sword");
        hero.equipment.EquipItem("arm", "shield");
        // Health is the base 100 plus the shield's 20, and damage is the sword's 10.
        Assert.Equal((10.0, 120.0), (hero.finalStats.GetStatValue("damage"), hero.health!.maxHealth));
        // Filling the slot named "weapon" is not enough to make hasWeaponEquipped true for this
        // plain sword.
        Assert.False(hero.equipment.hasWeaponEquipped);

        var shield = hero.equipment.DequipItem("arm");
        Assert.Equal("shield", shield!.type);
        Assert.Equal(100, hero.health.maxHealth);
        // A second removal finds the slot empty: it returns null and logs at Info level, not as an
        // error.
        Assert.Null(hero.equipment.DequipItem("arm"));
        Assert.Contains("There was no item in slot 'arm' to dequip", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// "gem" is registered but is not a GameEquipableItem, while "nothing" has no template at all.
    /// Each has its own reason, and neither leaves a slot behind.
    /// </summary>
    [Theory]
    [InlineData("gem", "the item is not equipable")]
    [InlineData("nothing", "no item template has this id")]
    public void EquippingAnIdOfNoEquipableTemplate_IsLoggedAndSkipped(string id, string reason)
    {
        var hero = ItemFixture.Hero();
        host.Step();

        hero.equipment!.EquipItem("weapon", id);

        Assert.Empty(hero.equipment.slots);
        Assert.Contains(reason, host.Errors.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void ACraftedEquippedItem_GivesTheSameFinalStats_AfterASecondEngineReloadsIt()
    {
        using var folder = new TemporaryFolder();
        Dictionary<string, double> before;
        // The first engine is disposed before the second starts, so the hero's state can pass
        // between them only through the folder.
        using (var first = new TestEngine(folder.Path))
        {
            ItemFixture.Database();
            var hero = ItemFixture.Hero(c => c.baseHealth = 50);
            first.Step();
            var sword = (GameEquipableItem)ItemDatabase.CraftInstance("sword", new Crafting.Context { luck = 3 })!;
            hero.equipment!.EquipItem("weapon", sword);
            // Copies the stats into a new dictionary, so the values can still be compared once
            // this engine is gone.
            before = new(hero.finalStats.stats);
            // Anything above the base 50 must come from the crafted roll, which proves there is a
            // rolled stat to lose on reload.
            Assert.True(before["health"] > 50);
            hero.Save();
        }

        using var second = new TestEngine(folder.Path);
        ItemFixture.Database();
        var reloaded = ItemFixture.Hero(c => c.baseHealth = 50);
        second.Step();

        Assert.Equal(before, new Dictionary<string, double>(reloaded.finalStats.stats));
        Assert.Equal(before["health"], reloaded.health!.maxHealth);
    }

    [Fact]
    public void AtStart_DefaultsFillOnlyEmptySlots_AndEveryItemHearsOnEquipOnce()
    {
        // One usable entry, a level 2 charm for the neck, is followed by an unknown id and by an
        // item that cannot be equipped.
        var record = "{\"equipment\":{\"list\":[{\"slot\":\"neck\",\"item\":{\"id\":\"charm\",\"value\":0,\"level\":2,\"rarity\":1,\"stats\":[]}},{\"slot\":\"x\",\"item\":{\"id\":\"ghost\"}},{\"slot\":\"y\",\"item\":{\"id\":\"gem\"}}]}}";
        Prefs.SetString("hero.saveData", record);
        // Set before the step, since the loaded and default items hear OnEquip while the hero
        // starts.
        RecordingItem.log = events;
        var hero = ItemFixture.Hero(c =>
        {
            var equipment = c.GameObject.AddComponent<CharacterEquipment>();
            // The neck is already filled by the record, so this shield must not be used; only the
            // charm for the back may go in.
            equipment.defaultEquipment.Add(new CharacterEquipment.EquipmentSlot("neck", (GameEquipableItem)ItemDatabase.Get("shield")!));
            equipment.defaultEquipment.Add(new CharacterEquipment.EquipmentSlot("back", (GameEquipableItem)ItemDatabase.Get("charm")!));
            c.equipment = equipment;
        });

        host.Step();

        var equipment = hero.equipment!;
        Assert.Equal(["neck", "back"], equipment.slots.Select(s => s.slot));
        Assert.Equal((2, EquipableItem.Rarity.Rare), (equipment.GetItemInSlot("neck")!.level, equipment.GetItemInSlot("neck")!.rarity));
        Assert.Equal(2, events.Count(e => e.EndsWith(" on by Player", StringComparison.Ordinal)));
        Assert.Equal(["Cannot load item 'ghost': no item template has this id", "Cannot load item 'gem': the item is not equipable"], host.Errors);
        // The entries that failed to load are gone from the new record, and the default charm is
        // stored with level 0 and no rolled stats.
        Assert.Equal("{\"list\":[{\"slot\":\"neck\",\"item\":{\"id\":\"charm\",\"value\":0,\"level\":2,\"rarity\":1,\"stats\":[]}},{\"slot\":\"back\",\"item\":{\"id\":\"charm\",\"value\":0,\"level\":0,\"rarity\":0,\"stats\":[]}}]}", equipment.SerializeJSON().ToString());
    }

    /// <summary>
    /// Creates a separate copy of the charm template and names it, so the log can tell two charms
    /// apart. It also points the static log at this test's list.
    /// </summary>
    private RecordingItem Charm(string name)
    {
        var charm = (RecordingItem)ItemDatabase.CreateInstance("charm")!;
        charm.Name = name;
        RecordingItem.log = events;
        return charm;
    }

    public sealed class RecordingItem : GameEquipableItem
    {
        /// <summary>
        /// Each thread has its own value, so items used by a test on another thread do not write
        /// into this list.
        /// </summary>
        [ThreadStatic]
        public static List<string>? log;

        public override void OnEquip() => log?.Add(Name + " on by " + (owner != null ? owner.Name : "nobody"));

        public override void OnDequip() => log?.Add(Name + " off");
    }
}
