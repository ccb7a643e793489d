using System.Numerics;
using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Coaster.Content;

/// <summary>
/// The arena development scene: a portal behind a wall sends up to three enemies, one at each pulse's peak, that chase
/// the joystick player round the wall and punch it until it dies and respawns; the player punches back whatever is in
/// reach, and a fallen enemy's place is filled again three seconds later. Beside them a carrier walks a box to and fro
/// in both hands, and R knocks it down as a ragdoll and stands it up again.
/// </summary>
public static class ArenaScene
{
    public const string Name = "arena";

    public const string EnemyFist = "enemy.fist";
    public const string PlayerFist = "player.fist";

    /// <summary>The ragdoll's own layer: its parts do not collide with one another.</summary>
    public const int RagdollLayer = 11;

    public static readonly Vector3 SpawnerPosition = new(0, 0, 6);

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.6f, 0.75f);
        camera.FieldOfView = 55;
        cameraObject.Transform.Position = new Vector3(0, 17f, -16f);
        cameraObject.Transform.LookAt(new Vector3(0, 0, -0.5f));
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(55, -30, 0);
        Settings();
        EffectsScene.Effects();
        Items();
        Ground();

        var player = PlayerTemplate.Build<PlayerCharacter>("Player", new Vector3(0, 0.02f, -4f), PlayerTemplate.BodyColor);
        player.GameObject.AddComponent<JoystickWalker>().character = player;
        player.GetComponent<JoystickWalker>()!.joystick = WorldScene.Joystick();
        CombatScene.AddPunch(player);
        player.equipment!.EquipItem("weapon", PlayerFist);

        var demo = new GameObject("Arena Demo").AddComponent<ArenaDemo>();
        demo.player = player;
        demo.spawner = Spawner(Enemy());
        demo.carrier = CarrierFigure.Build(new Vector3(3.5f, 0, -7));
        demo.box = Box(new Vector3(3.5f, 0, -6));
        _ = scene;
    }

    private static void Settings()
    {
        var settings = Resources.Load<GameSettings>(nameof(GameSettings));
        if (settings == null)
        {
            settings = DataAsset.CreateInstance<GameSettings>();
            Resources.Add(nameof(GameSettings), settings);
        }

        settings.layerRagdoll = RagdollLayer;
        Physics.IgnoreLayerCollision(RagdollLayer, RagdollLayer);
    }

    // The walkable area: a square floor with a wall in the middle that the agents path round.
    private static void Ground()
    {
        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.45f, 0.55f, 0.35f)) { Name = "Turf" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(10, 0.2f, 10);
        floor.Center = new Vector3(0, -0.1f, 0);
        ground.AddComponent<NavMeshSurface>().Size = new Vector3(10, 0, 10);

        var wall = Primitives.CreatePrimitive(PrimitiveType.Cube);
        wall.Name = "Wall";
        wall.Transform.Position = new Vector3(0, 1, 2);
        wall.Transform.LocalScale = new Vector3(8, 2, 0.6f);
        wall.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.6f, 0.45f, 0.35f)) { Name = "Brick" };
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<NavMeshObstacle>().Size = Vector3.One;
    }

    private static void Items()
    {
        var go = new GameObject("Item Database");
        go.SetActive(false);
        var database = go.AddComponent<ItemDatabase>();
        database.list.Add(Fist(EnemyFist, "Enemy Fist", damage: 8));
        database.list.Add(Fist(PlayerFist, "Player Fist", damage: 25));
        go.SetActive(true);
    }

    private static Weapon Fist(string id, string name, double damage)
    {
        var fist = DataAsset.CreateInstance<Weapon>();
        fist.type = id;
        fist.name = name;
        fist.attackDistance = 1.4f;
        fist.delayAfterAttackFinished = 0.5f;
        fist.fixedStats.Add(new StatValue { stat = CombatScene.Stat("damage"), value = damage });
        fist.fx = DataAsset.CreateInstance<WeaponAttackFXMelee>();
        return fist;
    }

    // The enemy template, kept asleep: a red figure on a navigation agent, slower than the player, that notices it
    // within twelve units (from the portal, anywhere on its side of the wall) and punches.
    private static EnemyCharacter Enemy() =>
        PlayerTemplate.Build<EnemyCharacter>("Enemy", Vector3.Zero, new Color(0.85f, 0.2f, 0.15f), e =>
        {
            e.baseSpeed = 2.5f;
            e.baseHealth = 60;
            e.aggroRadius = 12f;
            e.useCharacterDialogModule = false;
            var agent = e.GameObject.AddComponent<NavMeshAgent>();
            agent.Radius = 0.4f;
            agent.Speed = e.baseSpeed;
            CombatScene.AddPunch(e);
        }, active: false);

    // The portal pulses once per enemy and sends it at the pulse's peak; the gauge is posed at how full it is as each
    // enemy is sent (before that one counts) and as each falls.
    private static EnemySpawner Spawner(EnemyCharacter template)
    {
        var portal = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
        portal.Name = "Portal";
        portal.SetActive(false);
        portal.Transform.Position = SpawnerPosition;
        portal.Transform.LocalScale = new Vector3(1.6f, 0.05f, 1.6f);
        portal.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.55f, 0.2f, 0.8f)) { Name = "Portal" };
        var pulse = Clip("Pulse", 1f, "", AnimationCurve.Piecewise((0, 1.6f), (0.5f, 2.4f), (1f, 1.6f)), AnimationCurve.Constant(0, 1, 0.05f));
        pulse.AddEvent(0.5f, "OnAnimationHit");
        var production = Animated(portal, "pulse", pulse);

        var gauge = Primitives.CreatePrimitive(PrimitiveType.Cube);
        gauge.Name = "Gauge";
        gauge.Transform.Position = SpawnerPosition + new Vector3(0, 2.5f, 0);
        gauge.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(1f, 0.8f, 0.2f)) { Name = "Gauge" };
        var fill = Clip("Fill", 1f, "", AnimationCurve.Linear(0, 0.01f, 1, 2f), AnimationCurve.Constant(0, 1, 0.2f));

        var spawner = portal.AddComponent<EnemySpawner>();
        spawner.type = "enemy.spawner";
        spawner.enemies.Add(template);
        spawner.maxProduction = 3;
        spawner.timing = TimedSpawnerOptions.TimingType.FROM_ANIMATION;
        spawner.productionAnimation = production;
        spawner.productionAnimationType = "pulse";
        spawner.timeBetweenProductionAnimations = 1.5f;
        spawner.timeToProductionAfterHarvest = 3f;
        spawner.matchAnimationToProduction = true;
        spawner.deltaProductionAnimation = Animated(gauge, "fill", fill);
        spawner.deltaProductionAnimationType = "fill";
        spawner.onProduce = enemy => enemy.equipment!.EquipItem("weapon", EnemyFist);
        portal.SetActive(true);
        return spawner;
    }

    // A flat scale clip: x and z follow the first curve, y the second.
    private static AnimationClip Clip(string name, float length, string path, AnimationCurve across, AnimationCurve up)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.length = length;
        clip.SetVectorCurves(path, typeof(Transform), "localScale", across, up, across);
        return clip;
    }

    private static GenericAnimation Animated(GameObject go, string type, AnimationClip clip)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState(clip.Name, clip);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var preset = DataAsset.CreateInstance<AnimationPreset>();
        preset.animations.Add(new AnimationPreset.AnimationData { type = type, sequenceName = clip.Name, clipLength = clip.length });
        var animation = go.AddComponent<GenericAnimation>();
        animation.animator = animator;
        animation.preset = preset;
        return animation;
    }

    // A crate that falls when it is let go.
    private static GameObject Box(Vector3 at)
    {
        var box = Primitives.CreatePrimitive(PrimitiveType.Cube);
        box.Name = "Box";
        box.Transform.Position = at + new Vector3(0, 0.25f, 0);
        box.Transform.LocalScale = new Vector3(0.5f);
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.75f, 0.55f, 0.3f)) { Name = "Crate" };
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().IsKinematic = true;
        return box;
    }
}
