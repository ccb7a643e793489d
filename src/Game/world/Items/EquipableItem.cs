using Engine;
using Tolm.Core;

namespace Tolm.ItemSystem;

/// <summary>
/// An item that is worn: a rarity, an upgrade level and stats. Its total <see cref="stats"/> are the fixed, dynamic and
/// rolled (baked) stats added up; crafting rolls the rarity and adds to the baked stats.
/// </summary>
public partial class EquipableItem : GameItem
{
    public List<StatValue> fixedStats = [];
    public List<Stat> dynamicStats = [];
    public List<Stat.MinMaxRarityValue> craftStats = [];

    /// <summary>The rolled stat values; saved with the item.</summary>
    public UnsafeStatCollection bakedStats = new();

    private StatCollection _stats = new();
    public int level;
    public Rarity rarity = Rarity.Standard;

    public StatCollection stats
    {
        get => _stats;
        set => _stats = value;
    }

    public override string? displayName => rarity == Rarity.Standard ? name : rarity + " " + name;

    public virtual int maxUpgradeLevel => GetMaxUpgradeLevel(rarity);

    public static int GetMaxUpgradeLevel(Rarity rarity) => rarity switch
    {
        Rarity.Standard or Rarity.Rare or Rarity.Unique => 50 + (20 * (int)rarity),
        Rarity.Epic => 100,
        _ => 0,
    };

    /// <summary>Sets the level and recomputes the stats; the level itself adds no stats.</summary>
    public void SetLevel(int lvl)
    {
        level = lvl;
        UpdateStats();
    }

    public virtual void OnEquip()
    {
    }

    public virtual void OnDequip()
    {
    }

    /// <summary>Each dynamic stat offered at 0, which culling drops: the values come from code that overrides this.</summary>
    public virtual UnsafeStatCollection GetDynamicStats()
    {
        var collection = new UnsafeStatCollection();
        foreach (var stat in dynamicStats)
        {
            collection.AddStat(stat, 0, cullZero: true, invokeChangedEvent: true);
        }

        return collection;
    }

    /// <summary>Rebuilds the totals silently, then raises their change once.</summary>
    public void UpdateStats()
    {
        stats.Clear(false);
        stats.Combine(new UnsafeStatCollection(fixedStats), false);
        stats.Combine(GetDynamicStats(), false);
        stats.Combine(bakedStats, false);
        stats.RaiseCollectionChanged();
    }

    public override void OnInstanceInitialized() => UpdateStats();

    /// <summary>Without a context the item is standard and rolls nothing; with one it rolls its rarity and each craft stat.</summary>
    public override void OnCrafted(Crafting.Context? context)
    {
        if (context == null)
        {
            rarity = Rarity.Standard;
        }
        else
        {
            rarity = (Rarity)GameRandom.Range(0, 4);
            foreach (var entry in craftStats)
            {
                bakedStats.RollStat(entry, context, cullLessThanZero: true, invokeChangedEvent: true);
            }
        }

        UpdateStats();
    }

    public override JSONNode SerializeJSON()
    {
        var json = base.SerializeJSON();
        json["level"] = level;
        json["rarity"] = (int)rarity;
        json["stats"] = bakedStats.SerializeJSON();
        return json;
    }

    /// <summary>Restores level, rarity and rolled stats, and recomputes the totals so the rolled stats count at once.</summary>
    public override void DeserializeJSON(JSONNode node)
    {
        base.DeserializeJSON(node);
        level = node["level"].AsInt;
        rarity = (Rarity)node["rarity"].AsInt;
        bakedStats.DeserializeJSON(node["stats"]);
        UpdateStats();
    }
}
