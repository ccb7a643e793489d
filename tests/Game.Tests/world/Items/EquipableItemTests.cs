/*
 * Covers what an equipable item derives from its rarity, its fixed stats and its crafting rolls,
 * and how these are stored and loaded. Every test works on copies made from ItemFixture's
 * templates by CreateInstance or CraftInstance; no character is needed. Crafted stats live in
 * bakedStats, and stats holds the total of fixed and baked ones. Tests of random rolls seed
 * GameRandom first, so their draws can be repeated.
 */
using Engine;
using Tolm.ItemSystem;

namespace Game.Tests.World.Items;

public sealed class EquipableItemTests : IDisposable
{
    private readonly TestEngine host = new();

    public EquipableItemTests() => ItemFixture.Database();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Standard adds no prefix to the name. The value 4 has no named rarity, so its maximum level
    /// is 0 and the bare number is used as the prefix.
    /// </summary>
    [Theory]
    [InlineData(EquipableItem.Rarity.Standard, 50, "Sword")]
    [InlineData(EquipableItem.Rarity.Rare, 70, "Rare Sword")]
    [InlineData(EquipableItem.Rarity.Unique, 90, "Unique Sword")]
    [InlineData(EquipableItem.Rarity.Epic, 100, "Epic Sword")]
    [InlineData((EquipableItem.Rarity)4, 0, "4 Sword")]
    public void ARarity_GivesItsMaximumLevel_AndNamesTheItem(EquipableItem.Rarity rarity, int max, string name)
    {
        var sword = (GameEquipableItem)ItemDatabase.CreateInstance("sword")!;
        sword.rarity = rarity;

        Assert.Equal(max, EquipableItem.GetMaxUpgradeLevel(rarity));
        Assert.Equal(max, sword.maxUpgradeLevel);
        Assert.Equal(name, sword.displayName);
    }

    [Fact]
    public void ACopy_HasItsTotalsAtOnce_AndDynamicStatsAddNothing()
    {
        var template = (GameEquipableItem)ItemDatabase.Get("sword")!;
        template.dynamicStats.Add(ItemFixture.Stat("speed"));

        var sword = (GameEquipableItem)ItemDatabase.CreateInstance("sword")!;

        // The totals are there without a step or equipping. "speed" was added to the template's
        // dynamic stats before copying and still does not appear.
        Assert.Equal(["damage"], sword.stats.statIDs);
        Assert.Empty(sword.GetDynamicStats().stats);
        Assert.NotSame(template.stats, sword.stats);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Crafting_RollsRarityAndEachStatTimesLuck_OnTheSeededSource(int seed)
    {
        GameRandom.InitState(seed);
        // Makes the same draws as crafting, in the same order: rarity first, then the stat.
        // Changing the order in either place would break the match.
        var rarity = (EquipableItem.Rarity)GameRandom.Range(0, 4);
        // The roll is rounded up before luck multiplies it: a roll of 6.3 becomes 7 and, with luck
        // 2, gives 14.
        var health = (int)MathF.Ceiling(GameRandom.Range(5f, 9f)) * 2.0;
        // Rewinds the source, so crafting draws the numbers just used for the expected values.
        GameRandom.InitState(seed);

        var sword = (GameEquipableItem)ItemDatabase.CraftInstance("sword", new Crafting.Context { luck = 2 })!;

        Assert.Equal(rarity, sword.rarity);
        Assert.Equal(health, sword.bakedStats.GetStatValue("health"));
        // Luck scales only the rolled health; the fixed damage stays at 10.
        Assert.Equal((10.0, health), (sword.stats.GetStatValue("damage"), sword.stats.GetStatValue("health")));
    }

    [Fact]
    public void Crafting_WithoutContextIsStandard_AndWithNoLuckAddsNoStat()
    {
        var plain = (GameEquipableItem)ItemDatabase.CreateInstance("sword")!;
        // Starts from Epic so that the reset to Standard by crafting without a context can be
        // seen.
        plain.rarity = EquipableItem.Rarity.Epic;
        plain.OnCrafted(null);
        var unlucky = (GameEquipableItem)ItemDatabase.CraftInstance("sword", new Crafting.Context())!;

        Assert.Equal(EquipableItem.Rarity.Standard, plain.rarity);
        Assert.Empty(plain.bakedStats.stats);
        Assert.Empty(unlucky.bakedStats.stats);
    }

    [Fact]
    public void TheRecord_HoldsLevelRarityAndRolledStats_AndLoadingCountsThemAtOnce()
    {
        GameRandom.InitState(3);
        var sword = (GameEquipableItem)ItemDatabase.CraftInstance("sword", new Crafting.Context { luck = 1 })!;
        sword.SetLevel(4);
        var json = sword.SerializeJSON().ToString();
        // Rarity and health are read back from the sword, so the expected text does not depend on
        // what this seed rolls.
        Assert.Equal("{\"id\":\"sword\",\"value\":0,\"level\":4,\"rarity\":" + (int)sword.rarity + ",\"stats\":[{\"stat\":\"health\",\"value\":" + sword.bakedStats.GetStatValue("health") + "}]}", json);

        var loaded = (GameEquipableItem)ItemDatabase.CreateInstance("sword")!;
        var changes = 0;
        loaded.stats.onCollectionChanged += () => changes++;
        loaded.DeserializeJSON(JSONNode.Parse(json));

        Assert.Equal((4, sword.rarity), (loaded.level, loaded.rarity));
        Assert.Equal(sword.stats.stats, loaded.stats.stats);
        // Level, rarity and stats are all loaded with a single change event, and the totals are
        // already right without any further call.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void APlainItem_ReadsItsValueOnlyWhenStored()
    {
        var gem = ItemDatabase.CreateInstance("gem")!;

        // With no value in the record, the 5 copied from the template stays; the second record
        // replaces it with 12.
        gem.DeserializeJSON(JSONNode.Parse("{\"id\":\"gem\"}"));
        Assert.Equal(5, gem.value);
        gem.DeserializeJSON(JSONNode.Parse("{\"id\":\"gem\",\"value\":12}"));

        Assert.Equal("{\"id\":\"gem\",\"value\":12}", gem.SerializeJSON().ToString());
        Assert.Equal(("Item", typeof(Item)), (gem.itemTypeString, gem.itemType));
    }
}
