using Engine;
using Game.Tests.World.Characters;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Game.Tests.World.Items;

/// <summary>
/// A registered item database: "gem" (plain, worth 5), "sword" (damage 10, crafts 5 to 9 health) and "shield" (health 20),
/// plus any extra templates; and characters whose equipment and item inventory are on.
/// </summary>
internal static class ItemFixture
{
    public static ItemDatabase Database(params GameItem[] extra)
    {
        var go = new GameObject("Items");
        go.SetActive(false);
        var database = go.AddComponent<ItemDatabase>();
        database.list.Add(Plain("gem", 5));
        var sword = Equipable("sword", ("damage", 10));
        sword.craftStats.Add(new Stat.MinMaxRarityValue { stat = Stat("health"), minValue = 5, maxValue = 9 });
        database.list.Add(sword);
        database.list.Add(Equipable("shield", ("health", 20)));
        database.list.AddRange(extra);
        go.SetActive(true);
        return database;
    }

    public static GameItem Plain(string id, double value = 0)
    {
        var item = DataAsset.CreateInstance<GameItem>();
        item.type = id;
        item.name = id;
        item.value = value;
        return item;
    }

    public static T Equipable<T>(string id, params (string stat, double value)[] stats)
        where T : GameEquipableItem, new()
    {
        var item = DataAsset.CreateInstance<T>();
        item.type = id;
        item.name = char.ToUpperInvariant(id[0]) + id[1..];
        foreach (var (stat, value) in stats)
        {
            item.fixedStats.Add(new StatValue { stat = Stat(stat), value = value });
        }

        return item;
    }

    public static GameEquipableItem Equipable(string id, params (string stat, double value)[] stats) => Equipable<GameEquipableItem>(id, stats);

    public static Stat Stat(string id)
    {
        var stat = DataAsset.CreateInstance<Stat>();
        stat.type = id;
        return stat;
    }

    /// <summary>A player "hero" with equipment and item inventory switched on, set up before it wakes.</summary>
    public static PlayerCharacter Hero(Action<PlayerCharacter>? setUp = null, string type = "hero") =>
        CharacterFixture.Player(type, setUp: c =>
        {
            c.useCharacterEquipmentModule = true;
            c.useItemInventoryModule = true;
            c.useCurrencyInventoryModule = false;
            setUp?.Invoke(c);
        });
}
