/*
 * Builds a small playable economy in code: a wood pile, a build site that takes wood, and a player
 * who carries it between them. Build lays the ground and the wood definition first, takes the
 * canvas from the joystick, then adds the player and the two points, and ResourcesDemo keeps the
 * loop going from there. The string "wood" ties the database entry to the references on both
 * points. The internal helpers also serve SpawnerScene, so a change to them shows up in that scene
 * too.
 */
using System.Numerics;
using Engine;
using Tolm.Components;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// The resources development scene: the joystick player walks to a wood pile on the right, which hands it its wood
/// (the logs stack up on its back and the list at the top counts them), then to a build site on the left, which takes
/// its price in chunks while its display counts down what is still required.
/// </summary>
public static class ResourcesScene
{
    public const string Name = "resources";

    /// <summary>
    /// Mirrors SitePosition across x = 0, which puts the two 4.8 apart. ResourcesDemo renews the
    /// price only when the player is more than 3 from the site: standing at the pile (4.8)
    /// qualifies, the starting spot (2.4) does not.
    /// </summary>
    public static readonly Vector3 PilePosition = new(2.4f, 0, 0);

    public static readonly Vector3 SitePosition = new(-2.4f, 0, 0);

    public static void Build(Scene scene)
    {
        Stage();

        // Comes before the pile and site, so wood is already listed when they wake with references
        // to it.
        Database();
        var joystick = WorldScene.Joystick();
        // The canvas is reached as the parent of the joystick's root; the carried list and the
        // site's display hang under it, so the joystick has to exist first.
        var canvas = joystick.root!.Transform.Parent!;
        List(canvas);

        // The limit of 40 exceeds the demo's default stock of 30, so a full load still covers the
        // site's price of 25 with 5 left over.
        Carrier(joystick, 40);

        var pile = Pile();
        var site = Site(canvas);
        var demo = new GameObject("Resources Demo").AddComponent<ResourcesDemo>();
        // ResourcesDemo skips null fields silently: without this assignment the pile is never
        // stocked, and without the next a finished site never gets a new price.
        demo.pile = pile;
        demo.site = site;
        // Unused here, but the parameter has to stay so that Build fits the Action<Scene> delegate
        // in SceneList.
        _ = scene;
    }

    /// <summary>The joystick player carrying up to <paramref name="limit"/> resources as a stack on its back.</summary>
    internal static BaseJoystickControlledPlayerCharacter Carrier(SimpleUIJoystick joystick, double limit)
    {
        var player = PlayerTemplate.Build(joystick, new Vector3(0, 0.02f, 0));
        player.resourceInventory!.totalItemsMax = limit;
        var back = new GameObject("Backpack");
        back.Transform.SetParent(player.Transform, false);
        back.Transform.LocalPosition = new Vector3(0, 0.7f, -0.55f);
        back.AddComponent<ResourceInventoryDisplay>();
        return player;
    }

    /// <summary>The camera, the sun and the meadow with its floor collider on the given layer.</summary>
    internal static void Stage(int floorLayer = 0)
    {
        // The zones' layer and the transfer effect read the settings; the defaults serve here.
        if (Resources.Load<GameSettings>(nameof(GameSettings)) == null)
        {
            // Stored under the same key the check loads, so settings that are already registered
            // stay as they are.
            Resources.Add(nameof(GameSettings), DataAsset.CreateInstance<GameSettings>());
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 50;
        cameraObject.Transform.Position = new Vector3(0, 8f, -10f);
        cameraObject.Transform.LookAt(new Vector3(0, 1f, 0.5f));
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50, -30, 0);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Layer = floorLayer;
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.45f, 0.55f, 0.3f)) { Name = "Meadow" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(30, 0.2f, 30);
        // Lowered by half its 0.2 thickness, which puts the top face at y = 0, where markers and
        // player stand.
        floor.Center = new Vector3(0, -0.1f, 0);
    }

    internal static void Database()
    {
        var log = Primitives.CreatePrimitive(PrimitiveType.Cube);
        log.Name = "Log";
        log.Transform.LocalScale = new Vector3(1, 0.5f, 0.5f);
        log.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.55f, 0.35f, 0.2f)) { Name = "Bark" };
        EngineObject.Destroy(log.GetComponent<BoxCollider>()!);
        // Stays inactive because it is only a model to show resources with, not an object of the
        // scene; it serves as both the backpack and the world model, so a change to it affects
        // both.
        log.SetActive(false);
        var wood = DataAsset.CreateInstance<Resource>();
        // The id that ResourceReference("wood") names in Pile, Site and the spawner's Grove;
        // rename it in all of them together.
        wood.type = "wood";
        wood.name = "Wood";
        wood.backpackModel = log;
        wood.worldModels.Add(log);
        wood.backpackModelRotation = new Vector3(0, 90, 0);

        var go = new GameObject("Resource Database");
        // Inactive while wood is added, so the database wakes with its list filled.
        go.SetActive(false);
        go.AddComponent<ResourceDatabase>().list.Add(wood);
        go.SetActive(true);
    }

    private static ResourceCollectionPoint Pile()
    {
        var go = Marker("Wood Pile", PilePosition, new Vector3(1.2f, 0.6f, 1.2f), new Color(0.45f, 0.3f, 0.15f));
        // Held inactive until type, reference and zone are set, so the point wakes fully
        // configured. It starts without stock; ResourcesDemo adds that in its Start.
        go.SetActive(false);
        var pile = go.AddComponent<ResourceCollectionPoint>();
        pile.type = "woodPile";
        pile.reference = new ResourceReference("wood");
        pile.interactionPoint = Zone(go);
        go.SetActive(true);
        return pile;
    }

    private static ResourceDepositPoint Site(Transform canvas)
    {
        var go = Marker("Build Site", SitePosition, new Vector3(1.6f, 0.05f, 1.6f), new Color(0.9f, 0.85f, 0.4f));
        go.SetActive(false);
        var site = go.AddComponent<ResourceDepositPoint>();
        site.type = "buildSite";
        site.reference = new ResourceReference("wood");
        // Equals the default sitePrice in ResourcesDemo, which later sets the price to the amount
        // deposited plus 25: with 25 deposited, the next price is 50.
        site.amountRequired = 25;
        site.interactionPoint = Zone(go);

        // Parented to the canvas rather than to the site, so switching the site inactive does not
        // touch it; it only has to be assigned before the site is activated below.
        var displayRoot = ScreensScene.Element("Build Site Display", canvas, new Vector2(700, 100), new Vector2(0, 700)).GameObject;
        var display = displayRoot.AddComponent<ResourceDisplay>();
        display.displayBaseObject = displayRoot;
        display.doNotDisplayZeroResources = false;
        display.displayAmount = Label(ScreensScene.Element("Still Required", displayRoot.Transform, new Vector2(700, 100)).GameObject, 60);
        site.display = display;
        go.SetActive(true);
        return site;
    }

    /// <summary>
    /// Only the body is scaled, never the root, so a zone attached to the root later keeps its own
    /// size. The body has no collider, which lets the player walk through it.
    /// </summary>
    internal static GameObject Marker(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var body = Primitives.CreatePrimitive(PrimitiveType.Cube);
        body.Name = name + " Model";
        EngineObject.Destroy(body.GetComponent<BoxCollider>()!);
        body.Transform.SetParent(go.Transform, false);
        // Raises the cube by half its height so it rests on the ground: a height of 0.6 gives a
        // centre at 0.3.
        body.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        body.Transform.LocalScale = size;
        body.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color) { Name = name };
        return go;
    }

    // The zone sits on a child, so the point's own object carries only the point and its record.
    internal static JoystickPlayerZone Zone(GameObject point)
    {
        var zone = EnterInteraction.Create<JoystickPlayerZone>(point.Transform.Position + new Vector3(0, 1, 0), 1.2f);
        // Passing true keeps the world position given above, so the point must already stand in
        // its final place when this is called.
        zone.Transform.SetParent(point.Transform, true);
        return zone;
    }

    /// <summary>
    /// Centred at 850 and 200 tall, the list ends at 750, exactly where the 100-tall element at 700
    /// begins, in this scene and the spawner's. Its two 80-tall lines sit at +40 and -40, so they
    /// meet without overlapping.
    /// </summary>
    internal static void List(Transform canvas)
    {
        var root = ScreensScene.Element("Resource List", canvas, new Vector2(600, 200), new Vector2(0, 850)).GameObject;
        root.SetActive(false);
        var list = root.AddComponent<UIResourceInventoryDisplay>();
        list.maxItemsDisplay = Label(ScreensScene.Element("Carried", root.Transform, new Vector2(600, 80), new Vector2(0, 40)).GameObject, 56);
        var row = ScreensScene.Element("Row", root.Transform, new Vector2(600, 80), new Vector2(0, -40)).GameObject;
        var item = row.AddComponent<UIResourceInventoryDisplayItem>();
        item.amount = Label(row, 48);
        list.listItem = item;
        root.SetActive(true);
    }

    /// <summary>
    /// Leaves the text's value unset; the component that receives the label writes it.
    /// </summary>
    internal static Text Label(GameObject go, float size)
    {
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        return text;
    }
}
