/*
 * Assembles a roller coaster test world in code. Build makes the light, ground and camera, then
 * passes results down a chain: the first level's segments go into the track builder, the builder's
 * rail generator lends materials to the manager, and the manager's track length upgrade goes to
 * the demo driver. The builder, manager, ruler and level list are created inactive, filled in and
 * only then activated, so their components wake with their fields set. Each level pairs three
 * spline segments with a hidden scenery template, which the scenery methods fill through Piece and
 * Shape.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using Tolm.Geometry;

namespace Coaster.Content;

/// <summary>
/// The track development scene: the track builder, the level list and the distance ruler, seen from the side. Each
/// level has its own segments, coaster colours and scenery; <see cref="TrackDemo"/> lengthens the track and steps
/// through the levels.
/// </summary>
public static class TrackScene
{
    public const string Name = "track";

    public static void Build(Scene scene)
    {
        _ = scene;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, -60, 0);
        sun.Intensity = 0.9f;
        // Splitting 40 by 150 units into 4 by 15 gives cells of 10 by 10.
        Shape("Ground", new ProceduralPlaneMesh().BuildMesh(new Vector3(0, 0, 5), Vector3.UnitY, Vector3.UnitX, new Vector2(40, 150), (4, 15)),
            new Material(new Color(0.36f, 0.6f, 0.32f)) { Name = "Ground" });

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.53f, 0.74f, 0.92f);
        camera.FieldOfView = 60f;
        // Behind and above the start, looking down the track to the ruler beyond its end.
        cameraObject.Transform.Position = new Vector3(10, 36, -82);
        // The rotation is worked out from the position, so the position must be set first. Target
        // minus position is (-10, -36, 80): down and forward along positive z.
        cameraObject.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, -2) - cameraObject.Transform.Position, Vector3.UnitY);

        var levels = Levels();
        var builder = Builder(levels[0]);
        var manager = Manager(builder);
        Ruler();

        var levelObject = new GameObject("Levels");
        levelObject.SetActive(false);
        // These are the same Level objects whose first entry has already gone into the builder, so
        // the builder and the list refer to the same segments.
        levelObject.AddComponent<LevelManager>().levels = levels;
        levelObject.SetActive(true);

        var demo = new GameObject("Track Demo").AddComponent<TrackDemo>();
        // The demo gets the manager's own upgrade object, so both work on one upgrade instead of
        // two with separate levels.
        demo.trackLength = manager.trackLengthUpgrade;
    }

    /// <summary>
    /// Styles the rails for this scene, then leaves the wiring to the overload, which accepts a
    /// generator styled by any caller.
    /// </summary>
    private static RollercoasterTrackBuilder Builder(LevelManager.Level first)
    {
        var rails = new GameObject("Rails").AddComponent<SplineMeshGenerator>();
        rails.railMaterial = new Material(new Color(0.85f, 0.15f, 0.12f)) { Name = "Rail" };
        rails.spacerMaterial = new Material(Color.White) { Name = "Coaster Spacer" };
        rails.poleMaterial = new Material(Color.White) { Name = "Coaster Pole" };
        rails.railRadius = 0.12f;
        rails.poleRadius = 0.15f;
        return Builder(rails, first);
    }

    /// <summary>
    /// The object stays inactive until the input and all three segments are assigned, because a
    /// component added to an active object can wake at once, before the lines that follow.
    /// </summary>
    internal static RollercoasterTrackBuilder Builder(SplineMeshGenerator rails, LevelManager.Level first)
    {
        var go = new GameObject("Track Builder");
        go.SetActive(false);
        var builder = go.AddComponent<RollercoasterTrackBuilder>();
        builder.generatorSplineInput = rails.Input;
        builder.startSpline = first.trackStartSegment;
        builder.downhillSpline = first.trackMidSegment;
        builder.endSpline = first.trackEndSegment;
        go.SetActive(true);
        return builder;
    }

    /// <param name="builder">The track builder the manager drives; its rail generator lends the pole and spacer materials.</param>
    /// <param name="upgrades">Replaces the plain upgrades before the manager wakes and loads their levels.</param>
    internal static RollercoasterManager Manager(RollercoasterTrackBuilder builder, Action<RollercoasterManager>? upgrades = null)
    {
        // The builder's input spline must be set and must share its object with a
        // SplineMeshGenerator; both null-forgiving marks rely on that.
        var rails = builder.generatorSplineInput!.GetComponent<SplineMeshGenerator>()!;
        var go = new GameObject("Rollercoaster Manager");
        go.SetActive(false);
        var manager = go.AddComponent<RollercoasterManager>();
        manager.trackLengthUpgrade = Upgrade("Track Length", maxLevel: 3);
        manager.numPassengersUpgrade = Upgrade("Passengers", maxLevel: 8);
        manager.incomeUpgrade = Upgrade("Income", maxLevel: 20);
        // The manager receives the generator's own materials, not new ones, so both refer to the
        // same pole and spacer materials.
        manager.coasterPoleMaterial = rails.poleMaterial;
        manager.coasterSpacerMaterial = rails.spacerMaterial;
        // Runs after the defaults are assigned, so a callback can replace one upgrade and keep the
        // other two; null keeps all three.
        upgrades?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Makes an upgrade paid in money whose price and effect grow linearly. Each input pair is a
    /// start and a step, so prices run 10, 25, 40 and effects 0, 20, 40.
    /// </summary>
    internal static Upgrade Upgrade(string name, int maxLevel)
    {
        var linear = DataAsset.CreateInstance<LinearGrowthFunction>();
        // The global prefix is needed: in an expression inside this class, the plain name Upgrade
        // finds the method, not the type.
        var upgrade = global::Upgrade.CreateCalculatedUpgrade(
            new CurrencyReference("money"),
            new GrowthFunctionReference { function = linear, inputValues = [10, 15] },
            new GrowthFunctionReference { function = linear, inputValues = [0, 20] });
        upgrade.Name = name;
        upgrade.setMaxLevel = maxLevel;
        return upgrade;
    }

    /// <summary>Marks every 10 m from the track end, beside the track on the camera's side.</summary>
    private static void Ruler()
    {
        // The camera stands at x = 10, so x = 3 is on its side. Eight marks 10 m apart span 70 m
        // from first to last.
        Ruler(new Vector3(3, 0, 0), 8, mark =>
        {
            mark.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            mark.CharacterSize = 2f;
            mark.FaceCamera = true;
        });
    }

    /// <summary>A ruler of <paramref name="marks"/> white marks every 10 m; <paramref name="look"/> places and sizes the mark template before the marks are laid.</summary>
    internal static void Ruler(Vector3 position, int marks, Action<TextMesh> look)
    {
        var go = new GameObject("Ruler");
        go.SetActive(false);
        go.Transform.Position = position;
        var mark = new GameObject("Distance Mark").AddComponent<TextMesh>();
        // Parenting under the inactive ruler keeps the template inactive too, and makes the
        // position set by the callback relative to the ruler.
        mark.Transform.SetParent(go.Transform, false);
        mark.Color = Color.White;
        mark.Anchor = TextAnchor.MiddleCenter;
        var ruler = go.AddComponent<Ruler>();
        ruler.markSpacing = 10;
        ruler.numMarks = marks;
        ruler.distanceMark = mark;
        look(mark);
        go.SetActive(true);
    }

    /// <summary>
    /// The first entry also supplies the builder's opening track, so reordering the list changes
    /// it. Points are positions from the segment's origin, not steps from the previous point:
    /// Meadow's downhill ends 4 below its start, not 8.5.
    /// </summary>
    private static List<LevelManager.Level> Levels() =>
    [
        Level("Meadow", 40, [new(0, 0, 3), new(0, 0.3f, 6)], [new(0, -1, 3), new(0, -3.5f, 7), new(0, -4, 10)], new Color(0.2f, 0.35f, 0.9f), new Color(0.95f, 0.85f, 0.2f), Trees),
        Level("Canyon", 60, [new(0, 0.5f, 4)], [new(0, -2, 2.5f), new(0.8f, -5, 6), new(0.8f, -5.5f, 9)], new Color(0.55f, 0.3f, 0.15f), new Color(0.9f, 0.9f, 0.9f), Rocks),
        Level("Dunes", 80, [new(0, 0, 2), new(0, 1, 5)], [new(0, 0.8f, 3), new(0, -3, 7), new(0, -3.5f, 11)], new Color(0.9f, 0.5f, 0.1f), new Color(0.3f, 0.8f, 0.7f), Cacti),
    ];

    /// <summary>
    /// The template is switched off before its scenery is added, so the pieces are hidden as they
    /// are parented. The end segment has the same shape in each level: 4 forward with a rise of
    /// 0.1.
    /// </summary>
    private static LevelManager.Level Level(string name, float target, Vector3[] start, Vector3[] downhill, Color poles, Color spacers, Action<Transform> scenery)
    {
        var template = new GameObject(name + " Scenery") { Tag = LevelManager.SceneryTag };
        template.SetActive(false);
        scenery(template.Transform);
        return new LevelManager.Level
        {
            name = name,
            targetDistance = target,
            trackStartSegment = Segment(name + " Start", start),
            trackMidSegment = Segment(name + " Downhill", downhill),
            trackEndSegment = Segment(name + " End", [new(0, 0, 2), new(0, 0.1f, 4)]),
            coasterPoleColor = poles,
            coasterSpacerColor = spacers,
            levelTemplate = template,
        };
    }

    /// <summary>An inactive segment whose first point lies at its origin.</summary>
    internal static Spline Segment(string name, Vector3[] points)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var spline = go.AddComponent<Spline>();
        // The origin is added here, so callers list only the points after it: two points give a
        // spline of three.
        spline.AddControlPoint(Vector3.Zero);
        foreach (var point in points)
        {
            spline.AddControlPoint(point);
        }

        return spline;
    }

    private static void Trees(Transform parent)
    {
        for (var i = 0; i < 6; i++)
        {
            // Trees stand at z = -40, -31 and so on to 5, across the track from the camera. The
            // trunk spans heights 0 to 2 and the crown 1.8 to 3.8, so they overlap and leave no
            // gap.
            var z = -40 + (i * 9);
            Piece(parent, "Trunk", new Vector3(-5, 1, z), new Vector3(0.5f, 2, 0.5f), new Color(0.45f, 0.3f, 0.15f));
            Piece(parent, "Crown", new Vector3(-5, 2.8f, z), new Vector3(2.2f, 2, 2.2f), new Color(0.15f, 0.5f, 0.2f));
        }
    }

    private static void Rocks(Transform parent)
    {
        for (var i = 0; i < 5; i++)
        {
            // Sizes run 2, 3, 4, 2, 3. A centre at half the size rests the rock on the ground;
            // dividing by 2f matters because size is an int, and 3 / 2 would give 1 and sink the
            // rock by half a unit.
            var size = 2 + (i % 3);
            Piece(parent, "Rock", new Vector3(-6, size / 2f, -42 + (i * 11)), new Vector3(size, size, size * 1.4f), new Color(0.6f, 0.35f, 0.25f));
        }
    }

    private static void Cacti(Transform parent)
    {
        for (var i = 0; i < 7; i++)
        {
            // A centre at 1.5 puts the base of the 3-high cactus on the ground; z runs from -44 to
            // 4.
            Piece(parent, "Cactus", new Vector3(-4.5f, 1.5f, -44 + (i * 8)), new Vector3(0.6f, 3, 0.6f), new Color(0.3f, 0.65f, 0.3f));
        }
    }

    internal static void Piece(Transform parent, string name, Vector3 centre, Vector3 size, Color color)
    {
        // The size goes into the mesh, so the piece's own scale is left alone. The centre is in
        // the parent's space, so the piece follows its template.
        var piece = Shape(name, new ProceduralCubeMesh().BuildMesh(Vector3.Zero, size, (1, 1)), new Material(color) { Name = name });
        piece.Transform.SetParent(parent, false);
        piece.Transform.LocalPosition = centre;
    }

    internal static GameObject Shape(string name, ProceduralMeshData data, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().Mesh = data.BuildMesh(true);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return go;
    }
}
