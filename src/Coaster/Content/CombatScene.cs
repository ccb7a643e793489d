/*
 * Sets up a fight between a player and a dummy, then leaves it to CombatDemo to run. The order in
 * Build matters: Effects makes the fire that Dummy attaches, Items registers the glove before the
 * player equips it by id, and AddPunch extends the animator of a player that already exists. Dummy
 * also hangs a health bar over itself through HealthBar. Finally the player, dummy and fire are
 * handed to CombatDemo, which triggers the attacks and switches the fire on and off.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Coaster.Content;

/// <summary>
/// The combat development scene: the joystick player wears a burning boxing glove on its right hand and punches a
/// training dummy in reach; the dummy's health bar drops, each hit floats its number, the fire burns on, and the dummy
/// stands up again two seconds after it falls.
/// </summary>
public static class CombatScene
{
    public const string Name = "combat";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.6f, 0.7f, 0.85f);
        camera.FieldOfView = 50;
        cameraObject.Transform.Position = new Vector3(4f, 5f, -6f);
        cameraObject.Transform.LookAt(new Vector3(0, 1.2f, 0));
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50, -30, 0);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.55f, 0.5f, 0.4f)) { Name = "Sand" };
        var floor = ground.AddComponent<BoxCollider>();
        // The size is in local units, so the ground's scale of 3 makes it 30 by 30. The centre
        // lies half the thickness down, which puts the top face at y = 0.
        floor.Size = new Vector3(10, 0.2f, 10);
        floor.Center = new Vector3(0, -0.1f, 0);

        var fire = Effects();
        Items();
        var dummy = Dummy(fire);
        // CombatDemo compares full 3D positions, height included. From (0, 0.02, -1.2) to the
        // dummy at (0, 1, 0) is about 1.55, inside the glove's reach of 1.8, so the player can
        // punch from where it starts.
        var player = PlayerTemplate.Build(WorldScene.Joystick(), new Vector3(0, 0.02f, -1.2f));
        AddPunch(player);
        // The item is found by its id, so Items has to run before this.
        player.equipment!.EquipItem("weapon", Glove);

        // CombatDemo's Start subscribes to the dummy's health and gives up when the dummy is null,
        // so the fields must be filled before Start runs.
        var demo = new GameObject("Combat Demo").AddComponent<CombatDemo>();
        demo.player = player;
        demo.dummy = dummy;
        demo.fire = fire;
        _ = scene;
    }

    /// <summary>
    /// The id under which the glove is both registered and equipped.
    /// </summary>
    public const string Glove = "glove";

    // The weapon template: damage 12 with half again as fire, landing on the punch's hit moment.
    private static void Items()
    {
        var go = new GameObject("Item Database");
        // Inactive until the glove is in the list, so the database is already filled when it is
        // switched on.
        go.SetActive(false);
        var database = go.AddComponent<ItemDatabase>();
        var glove = DataAsset.CreateInstance<Weapon>();
        glove.type = Glove;
        glove.name = "Boxing Glove";
        glove.attackDistance = 1.8f;
        glove.delayAfterAttackFinished = 0.3f;
        glove.fixedStats.Add(new StatValue { stat = Stat("damage"), value = 12 });
        glove.fixedStats.Add(new StatValue { stat = Stat("fire.damage"), value = 50 });
        glove.fx = DataAsset.CreateInstance<WeaponAttackFXMelee>();

        var model = Primitives.CreatePrimitive(PrimitiveType.Cube);
        model.Name = "Glove Model";
        model.Transform.LocalScale = new Vector3(1.4f);
        model.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.85f, 0.1f, 0.1f)) { Name = "Glove" };
        var weaponModel = model.AddComponent<WeaponModel>();
        weaponModel.muzzlePoint = model.Transform;
        // The model serves as a template; switching it off keeps this copy out of the scene.
        model.SetActive(false);
        glove.models.Add(new Weapon.WeaponEquipModel { bone = HumanBodyBones.RightHand, template = weaponModel });
        database.list.Add(glove);
        go.SetActive(true);
    }

    /// <summary>
    /// Each call creates a new object, so two stats with the same id are equal in type but are not
    /// the same reference.
    /// </summary>
    internal static Stat Stat(string id)
    {
        var stat = DataAsset.CreateInstance<Stat>();
        stat.type = id;
        return stat;
    }

    // The punch: the right hand shoots forward and back; the hit lands at the furthest point.
    internal static void AddPunch(BaseCharacter player)
    {
        // Needs a player with an animator whose controller has at least one layer, and a character
        // animation with a preset; anything missing throws. It changes that controller and preset
        // in place, so a second call on the same player adds the punch twice.
        var punch = DataAsset.CreateInstance<AnimationClip>();
        punch.Name = "Punch";
        punch.length = 0.6f;
        // The hand is addressed as a direct child of the animator's object. At 0.25 s it has moved
        // from (0.5, 1, 0) to (0.15, 1.4, 0.9), inwards, up and forward, and it is back at its
        // start at 0.6 s.
        punch.SetVectorCurves("Hand_R", typeof(Transform), "localPosition",
            AnimationCurve.Piecewise((0, 0.5f), (0.25f, 0.15f), (0.6f, 0.5f)),
            AnimationCurve.Piecewise((0, 1f), (0.25f, 1.4f), (0.6f, 1f)),
            AnimationCurve.Piecewise((0, 0f), (0.25f, 0.9f), (0.6f, 0f)));
        // Shares its time with the middle keys above; move both together or the hit no longer
        // falls at full stretch.
        punch.AddEvent(0.25f, "OnAnimationHit");
        var animator = player.GetComponent<Animator>()!;
        animator.Controller!.layers[0].AddState("Punch", punch);
        // The sequence name must match the state added above, and the length of 0.6 repeats the
        // clip's length and last keys.
        player.GetComponent<CharacterAnimation>()!.preset!.animations.Add(new AnimationPreset.AnimationData { type = "Punch", sequenceName = "Punch", clipLength = 0.6f });
    }

    private static BaseHealthEntity Dummy(ParticleSystem fire)
    {
        var go = Primitives.CreatePrimitive(PrimitiveType.Capsule);
        go.Name = "Training Dummy";
        // Inactive while the fire and the health bar are attached, so the bar can find its
        // parent's health once the whole hierarchy is switched on.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 1f, 0);
        go.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.8f, 0.7f, 0.45f)) { Name = "Straw" };
        var dummy = go.AddComponent<BaseHealthEntity>();
        dummy.type = "dummy";
        fire.Transform.SetParent(go.Transform, false);
        fire.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        HealthBar(go.Transform);
        go.SetActive(true);
        // Health is read after the object is switched on; the null-forgiving operator relies on it
        // existing by then.
        dummy.health!.SetMaxHealth(150);
        // Both functions work out the position when called, so numbers and sparks appear where the
        // dummy is at that moment.
        dummy.health.GetDamageNumberPosition = () => go.Transform.Position + new Vector3(0, 1.3f, 0);
        dummy.health.GetDamageEffectPosition = () => go.Transform.Position + new Vector3(0, 0.3f, -0.4f);
        return dummy;
    }

    // A world-space bar over the dummy that finds the dummy's health in its parents.
    private static void HealthBar(Transform parent)
    {
        var anchor = new GameObject("Health Bar Anchor");
        anchor.Transform.SetParent(parent, false);
        anchor.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // The anchor does the turning towards the camera and the canvas below it carries the
        // scale, so the two do not interfere. At 0.01 the 180 by 26 bar is 1.8 by 0.26 units
        // before the dummy's own scale.
        anchor.AddComponent<Billboard>();
        var canvasObject = new GameObject("Health Bar Canvas");
        canvasObject.Transform.SetParent(anchor.Transform, false);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;

        var root = UIDemoScene.Element("Health Bar", canvasObject.Transform, Vector2.Zero, new Vector2(180, 26));
        root.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.7f);
        var slider = root.GameObject.AddComponent<Slider>();
        var fill = UIDemoScene.Element("Fill", root.Transform, Vector2.Zero, Vector2.Zero);
        // Anchors in opposite corners with zero size stretch the fill over the whole bar, from
        // which the slider shows the filled share.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.85f, 0.3f);
        slider.FillRect = fill;
        slider.Interactable = false;
        // Created after the fill and so a later sibling, which draws the number on top of it.
        var number = UIDemoScene.Element("Health", root.Transform, Vector2.Zero, new Vector2(180, 26)).GameObject.AddComponent<Text>();
        number.FontSize = 20;
        number.Alignment = TextAnchor.MiddleCenter;
        number.Color = Color.White;

        var bar = root.GameObject.AddComponent<UIHealthBar>();
        bar.slider = slider;
        bar.healthNumber = number;
    }

    // The effects scene's manager (sparks, floating numbers, tracers); the returned fire burns on the dummy while it is on fire.
    private static ParticleSystem Effects()
    {
        EffectsScene.Effects();
        var fireObject = new GameObject("Fire");
        var fire = fireObject.AddComponent<ParticleSystem>();
        fire.StartLifetime = 0.6f;
        fire.StartSpeed = 1.2f;
        fire.StartSize = 0.18f;
        fire.RateOverTime = 40;
        // Negative gravity makes the flames rise instead of fall.
        fire.GravityModifier = -0.4f;
        fire.Shape = ParticleSystemShape.Sphere;
        fire.StartColor = new Color(1f, 0.45f, 0.1f);
        fire.SharedMaterial = new Material(Color.White) { Name = "Flames", unlit = true };
        // Starts switched off; CombatDemo activates it when the dummy catches fire and deactivates
        // it when the burning ends.
        fireObject.SetActive(false);
        return fire;
    }
}
