using System.Numerics;
using Engine;
using Game.Tests.Framework.Purchasables;
using Tolm.Core;

namespace Game.Tests.Game;

/// <summary>Small pieces of a coaster scene: track segments, a builder with its rails, a ruler, upgrades and the manager.</summary>
internal static class CoasterFixture
{
    /// <summary>A segment whose points lie at the given offsets from its origin, the first at the origin itself.</summary>
    public static Spline Segment(string name, params Vector3[] points)
    {
        var spline = new GameObject(name).AddComponent<Spline>();
        spline.Mode = SplineMode.Linear;
        spline.AddControlPoint(Vector3.Zero);
        foreach (var point in points)
        {
            spline.AddControlPoint(point);
        }

        return spline;
    }

    /// <summary>A start of two points, a downhill of three and an end of two, going forward and down.</summary>
    public static (Spline Start, Spline Downhill, Spline End) Segments(string prefix = "") => (
        Segment(prefix + "Start", new Vector3(0, 0, 2)),
        Segment(prefix + "Downhill", new Vector3(0, -1, 2), new Vector3(0.5f, -3, 5)),
        Segment(prefix + "End", new Vector3(0, 0, 3)));

    public static RollercoasterTrackBuilder Builder((Spline Start, Spline Downhill, Spline End) segments, bool wake = true)
    {
        var go = new GameObject("Track Builder");
        go.SetActive(false);
        var builder = go.AddComponent<RollercoasterTrackBuilder>();
        var rails = new GameObject("Rails").AddComponent<SplineMeshGenerator>();
        builder.generatorSplineInput = rails.Input;
        builder.startSpline = segments.Start;
        builder.downhillSpline = segments.Downhill;
        builder.endSpline = segments.End;
        go.SetActive(wake);
        return builder;
    }

    public static Ruler Ruler(float spacing = 20, int marks = 3)
    {
        var go = new GameObject("Ruler");
        go.SetActive(false);
        go.Transform.Position = new Vector3(2, 0.5f, 0);
        var mark = new GameObject("Mark").AddComponent<TextMesh>();
        mark.Transform.SetParent(go.Transform, false);
        mark.Transform.LocalPosition = new Vector3(1.5f, 0.25f, 7);
        var ruler = go.AddComponent<Ruler>();
        ruler.markSpacing = spacing;
        ruler.numMarks = marks;
        ruler.distanceMark = mark;
        go.SetActive(true);
        return ruler;
    }

    public static Upgrade Upgrade(string name, int level = 0)
    {
        var upgrade = global::Upgrade.CreateCalculatedUpgrade(new CurrencyReference("money"), PurchaseFixture.Curve(10, 5), PurchaseFixture.Curve(0, 25));
        upgrade.Name = name;
        upgrade.level = level;
        return upgrade;
    }

    /// <summary>The manager with three fresh upgrades at the given levels, woken unless told not to.</summary>
    public static RollercoasterManager Manager(int track = 0, int passengers = 0, int income = 0, bool wake = true)
    {
        var go = new GameObject("Rollercoaster Manager");
        go.SetActive(false);
        var manager = go.AddComponent<RollercoasterManager>();
        manager.trackLengthUpgrade = Upgrade("Track", track);
        manager.numPassengersUpgrade = Upgrade("Passengers", passengers);
        manager.incomeUpgrade = Upgrade("Income", income);
        manager.coasterPoleMaterial = new Material();
        manager.coasterSpacerMaterial = new Material();
        go.SetActive(wake);
        return manager;
    }

    /// <summary>The track objects alive under the builder (its children that hold a spline).</summary>
    public static Spline[] Tracks(RollercoasterTrackBuilder builder) =>
        [.. builder.Transform.Children.Select(c => c.GameObject.GetComponent<Spline>()).OfType<Spline>().Where(s => s != null)];
}
