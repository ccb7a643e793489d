/*
 * Sets up a grove that grows logs for the player to collect, on the ground, wood definition, list
 * and player borrowed from ResourcesScene. Build prepares the pickup template and its manager
 * before the grove, then gives the grove to SpawnerDemo, which turns key presses into upgrade
 * levels and refreshes the label.
 */
using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// The spawner development scene: a grove in front of the joystick player grows logs around it one by one. The player
/// picks them up by walking over them, or stands by the trunk to be handed them; either way they stack on its back.
/// Keys 1 and 2 buy the grove's two upgrades (more logs, faster growth), whose levels are kept across runs.
/// </summary>
public static class SpawnerScene
{
    public const string Name = "spawner";

    public const string GroveType = "grove";

    /// <summary>
    /// Three units ahead of the player's start; with a spawn radius of 2.2, the circle's near edge
    /// lies 0.8 away from it.
    /// </summary>
    public static readonly Vector3 GrovePosition = new(0, 0, 3);

    public static void Build(Scene scene)
    {
        ResourcesScene.Stage();
        ResourcesScene.Database();
        var joystick = WorldScene.Joystick();
        var canvas = joystick.root!.Transform.Parent!;
        ResourcesScene.List(canvas);
        ResourcesScene.Carrier(joystick, 40);
        // Precedes Grove so the pickup manager is awake before the spawner is.
        Pickups();

        var grove = Grove();
        var demo = new GameObject("Spawner Demo").AddComponent<SpawnerDemo>();
        demo.grove = grove;
        demo.label = ResourcesScene.Label(ScreensScene.Element("Grove Levels", canvas, new Vector2(1000, 100), new Vector2(0, 700)).GameObject, 44);
        _ = scene;
    }

    private static void Pickups()
    {
        var template = new GameObject("Wood Pickup");
        // Unlike the manager below, the template is never activated here: it is a pattern for
        // pickups, not one itself.
        template.SetActive(false);
        var pickup = template.AddComponent<PickupResource>();
        var model = new GameObject("Model");
        model.Transform.SetParent(template.Transform, false);
        pickup.modelParent = model.Transform;
        var zone = EnterInteraction.Create<JoystickPlayerZone>(Vector3.Zero, 0.6f);
        zone.GameObject.Name = "Touch";
        // Passing false keeps the zone at a zero offset from the template, so it follows wherever
        // a pickup is placed.
        zone.Transform.SetParent(template.Transform, false);
        pickup.interactionPoint = zone;

        var go = new GameObject("Pickup Manager");
        go.SetActive(false);
        go.AddComponent<PickupManager>().templatePickupResource = pickup;
        go.SetActive(true);
    }

    private static ResourceSpawner Grove()
    {
        var go = ResourcesScene.Marker("Grove", GrovePosition, new Vector3(0.4f, 1.8f, 0.4f), new Color(0.4f, 0.25f, 0.1f));
        // Spawner and interaction are both added and configured while inactive, so neither wakes
        // before its upgrades or zone are set.
        go.SetActive(false);
        var grove = go.AddComponent<ResourceSpawner>();
        grove.type = GroveType;
        grove.resource = new ResourceReference("wood");
        grove.maxProduction = 6;
        grove.timeToMaxProduction = 6;
        grove.timeToProductionAfterHarvest = 1;
        grove.spawnInfo.type = ResourceSpawnInfoReference.Type.RAYCASTED_CIRCLE;
        grove.spawnInfo.spawnCircle.radius = 2.2f;
        grove.spawnInfo.spawnCircle.rayHeight = 3;
        grove.spawnInfo.spawnCircle.positionModelOnFloor = true;
        grove.maxProductionUpgrade = Upgrade("groveSlots", 0, 50, 100);
        grove.speedUpgrade = Upgrade("groveSpeed", 0, 50, 100, 200);

        var interaction = go.AddComponent<JoystickSpawnerInteraction>();
        interaction.requireCompleteProductionToUse = false;
        interaction.interactionPoint = ResourcesScene.Zone(go);
        go.SetActive(true);
        return grove;
    }

    /// <summary>
    /// The first effect belongs to the level owned from the start, so costs skip it: 0, 50, 100
    /// yields two costs, both zero. Keep one more effect than costs when adding levels.
    /// </summary>
    private static Upgrade Upgrade(string id, params float[] effects)
    {
        var upgrade = DataAsset.CreateInstance<Upgrade>();
        upgrade.type = id;
        upgrade.affectMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
        upgrade.presetAffects.AddRange(effects);
        upgrade.costMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
        upgrade.presetCosts.AddRange(effects.Skip(1).Select(_ => 0d));
        return upgrade;
    }
}
