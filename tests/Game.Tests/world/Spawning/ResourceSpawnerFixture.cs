using System.Numerics;
using Engine;
using Game.Tests.World.Pickups;
using Game.Tests.World.Resources;
using Tolm.Core;

namespace Game.Tests.World.Spawning;

/// <summary>
/// A pickup manager, the resources "wood" and "stone" with one world model each, and resource spawners of wood with 5
/// slots, no harvest pause, one pickup a second, placed on the spawner's own point.
/// </summary>
internal static class ResourceSpawnerFixture
{
    public static void World()
    {
        PickupFixture.Manager();
        ResourceFixture.Database();
    }

    public static ResourceSpawner Spawner(string type = "spawner", Vector3? position = null, Action<ResourceSpawner>? setUp = null) =>
        Spawner<ResourceSpawner>(type, position, setUp);

    public static T Spawner<T>(string type = "spawner", Vector3? position = null, Action<T>? setUp = null)
        where T : BaseResourceSpawner
    {
        var go = new GameObject(type);
        go.SetActive(false);
        go.Transform.Position = position ?? Vector3.Zero;
        var spawner = go.AddComponent<T>();
        spawner.type = type;
        spawner.resource = ResourceFixture.Wood;
        spawner.timeToProductionAfterHarvest = 0;
        spawner.spawnInfo.type = ResourceSpawnInfoReference.Type.POINT;
        spawner.spawnInfo.spawnPoint.point = go.Transform;
        setUp?.Invoke(spawner);
        go.SetActive(true);
        return spawner;
    }

    /// <summary>An upgrade whose effect is the preset value at each level, starting at level 0.</summary>
    public static Upgrade Upgrade(string id, params float[] effects)
    {
        var upgrade = DataAsset.CreateInstance<Upgrade>();
        upgrade.type = id;
        upgrade.affectMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
        upgrade.presetAffects.AddRange(effects);
        upgrade.costMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
        upgrade.presetCosts.AddRange(effects.Select(_ => 1d));
        return upgrade;
    }

    public static int SlotOf(BaseResourceSpawner spawner, Pickup pickup) => spawner.activeItemSlots.IndexOf(pickup);
}
