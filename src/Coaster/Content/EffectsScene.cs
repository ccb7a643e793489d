/*
 * Shows money travelling as coins and objects drawn in stacks. Build makes sure the transfer
 * settings exist, then creates the coin stack on the bank, the wallet through Money, and a
 * TransferStream that is given both. MoneyCounter shows the same wallet on screen, so stream and
 * counter work on one balance. CoinMesh supplies the one mesh used by the flying coins and the
 * stack. Effects sets up the shared effects manager and its templates, and the combat scene calls
 * it too, so changes there affect both scenes.
 */
using System.Numerics;
using Engine;
using Tolm.Components;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// The effects development scene: money paid into a bank's currency module flies from a pad to the bank as coins,
/// bursting on landing and growing an instanced coin stack, while the money counter at the top counts up; beside it a
/// fixed crate stack drawn from one matrix array.
/// </summary>
public static class EffectsScene
{
    public const string Name = "effects";

    public static void Build(Scene scene)
    {
        // Settings already registered are kept, so these values apply only when there are none.
        // Load and Add use the same key; if they differed, each build would add the settings
        // again.
        if (Resources.Load<GameSettings>(nameof(GameSettings)) == null)
        {
            var settings = DataAsset.CreateInstance<GameSettings>();
            settings.transferAnimationTime = 0.9f;
            settings.transferAnimationHeight = 3f;
            settings.transferAnimationRotation = 360f;
            settings.maxItemsPerTransferAnimation = 16;
            Resources.Add(nameof(GameSettings), settings);
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.18f, 0.26f);
        camera.FieldOfView = 55;
        cameraObject.Transform.Position = new Vector3(0, 7.5f, -9.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 1.2f, 1.2f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(55, -35, 0);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(2, 1, 2);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.3f, 0.5f, 0.32f)) { Name = "Grass" };

        // One material for the coin in flight and the coins in the stack, so a coin does not
        // change its look on landing.
        var gold = new Material(new Color(1f, 0.78f, 0.15f)) { Name = "Gold" };
        Block(PrimitiveType.Cylinder, "Pad", new Vector3(-1.3f, 0.15f, -2.5f), new Vector3(1.4f, 0.15f, 1.4f), new Color(0.85f, 0.3f, 0.25f));
        Block(PrimitiveType.Cube, "Bank", new Vector3(1.2f, 0.4f, 3f), new Vector3(1.6f, 0.8f, 1.6f), new Color(0.3f, 0.45f, 0.9f));

        // Coins land on top of the bank, where the stack grows.
        var drop = new GameObject("Drop Point").Transform;
        // The bank block is centred at 0.4 and 0.8 tall, so its top is at 0.8; the drop point sits
        // 0.05 above it.
        drop.Position = new Vector3(1.2f, 0.85f, 3f);
        var coinMesh = CoinMesh();
        var coins = drop.GameObject.AddComponent<ObjectStackRenderer>();
        coins.count = 12;
        // Room for 3 × 6 × 3 = 54 coins, of which 12 are there at the start.
        coins.stackSize = new Vector3Int(3, 6, 3);
        coins.stackMode = ObjectStackingUtil.StackMode.UPWARDS_SIDEWAYS_BACKWARDS;
        // The spacing is slightly larger than the coin. At a scale of 0.4 the disc is 0.4 wide and
        // 0.08 high, so a cell of 0.42 by 0.09 leaves thin gaps and keeps neighbours from
        // touching.
        coins.objectSize = new Vector3(0.42f, 0.09f, 0.42f);
        coins.objectScale = new Vector3(0.4f);
        coins.objectMesh = coinMesh;
        coins.objectMaterials = [gold];
        // Called once the count, sizes and mode are set, since the cached matrices are built from
        // them.
        coins.RefreshMatrixCache();

        var wallet = Money(drop, coinMesh, gold);
        var source = new GameObject("Coin Source");
        // Placed directly above the pad, so that the coins appear to leave from it.
        source.Transform.Position = new Vector3(-1.3f, 0.6f, -2.5f);
        var stream = source.AddComponent<TransferStream>();
        stream.wallet = wallet;
        stream.stack = coins;
        stream.interval = 0.25f;
        MoneyCounter(wallet);

        var crates = new GameObject("Crate Stack").AddComponent<ObjectStackRenderer>();
        crates.Transform.Position = new Vector3(-1.6f, 0.3f, 3.5f);
        crates.Transform.Rotation = Rotations.Euler(0, 20, 0);
        crates.stackSize = new Vector3Int(3, 3, 2);
        crates.stackMode = ObjectStackingUtil.StackMode.SIDEWAYS_BACKWARDS_UPWARDS;
        // The 3 × 3 × 2 stack has 18 places, so two stay empty and the pile looks unfinished at
        // one end.
        crates.count = 16;
        crates.objectSize = new Vector3(0.5f);
        crates.stackPadding = new Vector3(0.08f);
        crates.objectScale = new Vector3(0.5f);
        crates.objectMesh = Primitives.GetMesh(PrimitiveType.Cube);
        crates.objectMaterials = [new Material(new Color(0.72f, 0.5f, 0.28f)) { Name = "Crate" }];
        crates.RefreshMatrixCache();

        Effects();

        var title = new GameObject("Title").AddComponent<TextMesh>();
        title.Text = "transfer and stacks";
        title.CharacterSize = 0.45f;
        title.FaceCamera = true;
        title.Transform.Position = new Vector3(0, 4.6f, 3);

        _ = scene;
    }

    // The currency, and the bank on the drop point whose money the coins are: the currency module flies them.
    private static EntityCurrencyInventory Money(Transform drop, Mesh coinMesh, Material gold)
    {
        // The model that the currency uses for its coins in the world. It is switched off, so this
        // copy does not show at the origin.
        var model = new GameObject("Coin");
        model.AddComponent<MeshRenderer>().Mesh = coinMesh;
        model.GetComponent<MeshRenderer>()!.SharedMaterial = gold;
        model.SetActive(false);
        var money = DataAsset.CreateInstance<Currency>();
        money.type = "money";
        money.symbol = "$";
        money.decimalPlaces = 0;
        money.worldModel = model;
        money.worldModelRotation = new Vector3(70, 0, 0);

        var databaseObject = new GameObject("Currencies");
        // The database is filled while inactive and switched on before the bank is created, so the
        // money type is registered when the wallet comes into being.
        databaseObject.SetActive(false);
        databaseObject.AddComponent<CurrencyDatabase>().list.Add(money);
        databaseObject.SetActive(true);

        var bank = new GameObject("Bank Wallet");
        // Parented without keeping the world position, so the wallet lies exactly on the drop
        // point.
        bank.Transform.SetParent(drop, false);
        var entity = bank.AddComponent<Bank>();
        entity.type = "bank";
        // The inventory is read straight after the component is added, so it must have been
        // created by then; Build passes this one object to both the stream and the counter.
        return entity.currencies!;
    }

    // The counter counts up towards the money already paid while its coins are still in the air.
    private static void MoneyCounter(EntityCurrencyInventory wallet)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        var counter = new GameObject("Money Counter");
        // Inactive until the display has its currency and owner, so it does not start without a
        // wallet to show.
        counter.SetActive(false);
        counter.Transform.SetParent(canvas.Transform, false);
        var rect = counter.AddComponent<RectTransform>();
        // Both anchors are at the top centre, so the counter keeps its distance from the top edge
        // at any screen size; the offset of -140 moves it down from there.
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(700, 160);
        rect.AnchoredPosition = new Vector2(0, -140);
        var text = counter.AddComponent<Text>();
        text.FontSize = 110;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.85f, 0.3f);
        var display = counter.AddComponent<UICurrencyDisplay>();
        display.currency = new CurrencyReference("money");
        // Turns off the local player's wallet, because the money shown here belongs to the bank
        // set as owner below.
        display.useLocalPlayer = false;
        display.owner = wallet;
        display.numberBehaviour = UICurrencyDisplay.NumberBehaviour.COUNT_WHEN_ADDING;
        display.countSpeed = 3;
        counter.SetActive(true);
    }

    // A flat disc: the cylinder squashed to a tenth of its height, so copies keep its shape at any uniform scale.
    private static Mesh CoinMesh()
    {
        // The primitive's mesh is read and a new one is built, so other cylinders keep their
        // height. Normals can be taken over unchanged: the sides face outwards and the caps
        // straight up or down, and squashing along y tilts neither.
        var cylinder = Primitives.GetMesh(PrimitiveType.Cylinder);
        var flat = new Vector3(1, 0.1f, 1);
        var mesh = new Mesh
        {
            Name = "Coin",
            Vertices = [.. cylinder.Vertices.Select(v => v * flat)],
            Normals = cylinder.Normals,
            Uv = cylinder.Uv,
            Triangles = cylinder.Triangles,
        };
        // The vertices have moved closer together, so the bounds are worked out from the new
        // shape.
        mesh.RecalculateBounds();
        return mesh;
    }

    // The landing burst: one cached copy, moved and emitting into world space on every even coin. The combat scene plays it as its hit sparks.
    internal static void Effects()
    {
        var sparks = new GameObject("Landing Sparks");
        var system = sparks.AddComponent<ParticleSystem>();
        system.StartLifetime = 0.45f;
        system.StartSpeed = 3.5f;
        system.StartSize = 0.12f;
        system.GravityModifier = 0.8f;
        // No steady emission: the twelve particles of the burst at time 0 are the whole effect.
        system.RateOverTime = 0;
        system.Shape = ParticleSystemShape.Sphere;
        system.StartColor = new Color(1f, 0.9f, 0.4f);
        system.Bursts.Add(new ParticleSystem.Burst(0, 12));
        system.SharedMaterial = new Material(Color.White) { Name = "Sparks", unlit = true };
        sparks.SetActive(false);

        var managerObject = new GameObject("FX Manager");
        // Inactive until the templates are assigned, so the manager becomes active with its slots
        // filled.
        managerObject.SetActive(false);
        var fx = managerObject.AddComponent<BaseFXManager>();
        // The slots are objects reached by reference, so writing through the loop variable changes
        // the manager's own fields. These five share one template; giving one of them a different
        // look means taking it out of this loop.
        foreach (var slot in new[] { fx.hitParticle, fx.collectStartEffect, fx.collectEndEffect, fx.meleeHitParticle, fx.bloodHitParticle })
        {
            slot.template = sparks;
            slot.creationMode = BaseFXManager.CreationMode.CACHE_AND_EMIT;
        }

        // The floating text and the tracer below are templates like the sparks, switched off so
        // that they do not show themselves.
        var text = new GameObject("Floating Text");
        text.AddComponent<TextMesh>().FaceCamera = true;
        text.SetActive(false);
        fx.floatingText.template = text;

        var tracer = new GameObject("Tracer");
        tracer.AddComponent<LineRenderer>().SharedMaterial = new Material(Color.White) { Name = "Tracer", unlit = true };
        tracer.SetActive(false);
        fx.weaponTracer.template = tracer;
        managerObject.SetActive(true);
    }

    /// <summary>
    /// The name serves both the object and its material. The scale is applied per axis, so the
    /// height in position must be chosen to fit it: the bank, 0.8 tall, stands on the ground at y =
    /// 0.4.
    /// </summary>
    private static void Block(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = Primitives.CreatePrimitive(type);
        go.Name = name;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color) { Name = name };
    }
}
