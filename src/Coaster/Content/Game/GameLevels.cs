using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The game's three levels: their segments (all authored inactive), coaster colours, sky and scenery. Every segment
/// starts at its own origin, ends with zero net x and never runs vertical, so that chained copies stay on the lane.
/// </summary>
public static class GameLevels
{
    /// <summary>Long enough for the most carts the passenger upgrade fills.</summary>
    public const float StationLength = 16f;

    /// <summary>What one downhill segment drops; the height label counts in these steps.</summary>
    public const float DownhillDrop = 25f;

    /// <summary>How far the end segment's kicker lifts the track above its run-out.</summary>
    public const float KickerRise = 0.6f;

    public static List<LevelManager.Level> Build(Material ground) =>
    [
        Level("Meadow", 40, new Color(0.85f, 0.15f, 0.12f), new Color(0.97f, 0.97f, 0.97f), new Color(0.53f, 0.78f, 0.95f), new Color(0.4f, 0.62f, 0.33f), ground,
            [new(0, -0.6f, 4), new(0, -4, 9), new(0, -11, 15), new(0, -18.5f, 21), new(0, -23.5f, 26), new(0, -25, 30), new(0, -25, 33)],
            Meadow),
        Level("Canyon", 70, new Color(0.5f, 0.2f, 0.62f), new Color(0.95f, 0.8f, 0.3f), new Color(0.96f, 0.72f, 0.5f), new Color(0.72f, 0.5f, 0.32f), ground,
            [new(0, -1, 4), new(1.5f, -6, 9), new(2, -13, 14), new(1.5f, -20, 19), new(0, -24, 24), new(0, -25, 28), new(0, -25, 31)],
            Canyon),
        Level("Glacier", 110, new Color(0.15f, 0.3f, 0.75f), new Color(0.8f, 0.95f, 1f), new Color(0.78f, 0.85f, 0.98f), new Color(0.86f, 0.9f, 0.94f), ground,
            [new(0, -0.5f, 4), new(0, -5, 8), new(0, -13, 13), new(0, -17, 17), new(0, -16.5f, 20), new(0, -22, 25), new(0, -25, 30), new(0, -25, 33)],
            Glacier),
    ];

    private static LevelManager.Level Level(string name, float target, Color poles, Color spacers, Color sky, Color groundColor, Material ground, Vector3[] downhill, Action<Transform> scenery)
    {
        var template = new GameObject(name + " Scenery") { Tag = LevelManager.SceneryTag };
        template.SetActive(false);
        var look = template.AddComponent<LevelLook>();
        look.sky = sky;
        look.ground = groundColor;
        look.groundMaterial = ground;
        scenery(template.Transform);
        return new LevelManager.Level
        {
            name = name,
            targetDistance = target,
            trackStartSegment = TrackScene.Segment(name + " Station", [new(0, 0, StationLength / 2), new(0, 0, StationLength)]),
            trackMidSegment = TrackScene.Segment(name + " Downhill", downhill),
            trackEndSegment = TrackScene.Segment(name + " End", [new(0, 0, 5), new(0, 0, 10), new(0, KickerRise * 0.4f, 13), new(0, KickerRise, 15.5f)]),
            coasterPoleColor = poles,
            coasterSpacerColor = spacers,
            levelTemplate = template,
        };
    }

    // Decorations line both sides, from behind the longest track's station to the end of the landing lane.
    private static IEnumerable<(float X, float Z, int I)> Beside(float step)
    {
        var i = 0;
        for (var z = GameScene.TrackFrom; z <= GameScene.LaneTo; z += step, i++)
        {
            yield return ((i % 2 == 0 ? -1 : 1) * (11 + (i % 3 * 3)), z, i);
        }
    }

    /// <summary>The strip the passengers land on, from the track end past the farthest target.</summary>
    private static void Lane(Transform parent, Color color) =>
        TrackScene.Piece(parent, "Landing Lane", new Vector3(0, 0.01f, GameScene.LaneTo / 2), new Vector3(10, 0.02f, GameScene.LaneTo), color);

    private static void Meadow(Transform parent)
    {
        Lane(parent, new Color(0.62f, 0.5f, 0.32f));
        foreach (var (x, z, i) in Beside(9))
        {
            var h = 2 + (i % 3);
            TrackScene.Piece(parent, "Trunk", new Vector3(x, h / 2f, z), new Vector3(0.6f, h, 0.6f), new Color(0.45f, 0.3f, 0.15f));
            TrackScene.Piece(parent, "Crown", new Vector3(x, h + 1.2f, z), new Vector3(2.6f, 2.6f, 2.6f), new Color(0.15f, 0.5f + (i % 2 * 0.1f), 0.2f));
        }
    }

    private static void Canyon(Transform parent)
    {
        Lane(parent, new Color(0.88f, 0.72f, 0.45f));
        foreach (var (x, z, i) in Beside(12))
        {
            var size = 3 + (i % 4);
            TrackScene.Piece(parent, "Rock", new Vector3(x * 1.3f, size / 2f, z), new Vector3(size * 1.5f, size * (1 + (i % 2)), size), new Color(0.65f, 0.35f + (i % 3 * 0.05f), 0.22f));
        }
    }

    private static void Glacier(Transform parent)
    {
        Lane(parent, new Color(0.62f, 0.78f, 0.92f));
        foreach (var (x, z, i) in Beside(10))
        {
            var h = 3 + (i % 3 * 2);
            TrackScene.Piece(parent, "Ice", new Vector3(x, h / 2f, z), new Vector3(2.2f, h, 2.2f), new Color(0.85f, 0.93f, 1f));
            TrackScene.Piece(parent, "Pine", new Vector3(-x * 1.4f, 1.5f, z + 4), new Vector3(1.4f, 3, 1.4f), new Color(0.1f, 0.35f, 0.3f));
        }
    }
}
