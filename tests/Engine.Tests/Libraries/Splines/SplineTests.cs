/*
 * Checks how a Spline turns its control points into a length, positions and tangents, in linear
 * and Catmull-Rom mode. Each test opens a TestEngine, builds its spline through MakeSpline
 * (directly or by way of Straight or LShape) and reads the results back. Two scales run through
 * the tests: a parameter from 0 to 1 over the whole curve, and a distance in world units along it,
 * with DistanceToParameter leading from the second to the first. Several tests change a transform
 * or the child objects after building, so they also show that results follow the scene.
 */
using System.Numerics;

namespace Engine.Tests.Libraries.Splines;

public class SplineTests
{
    /// <summary>
    /// Default slack for AssertNear and for lengths on straight legs; tests with rotated or
    /// smoothed curves pass a looser value.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Points are handed over as world positions while the new object has not been moved, so
    /// callers that want an offset spline must move it themselves. With no points the result is an
    /// empty spline.
    /// </summary>
    internal static Spline MakeSpline(SplineMode mode, params Vector3[] points)
    {
        var spline = new GameObject("Spline").AddComponent<Spline>();
        spline.Mode = mode;
        foreach (var point in points)
        {
            spline.AddControlPoint(point);
        }

        return spline;
    }

    private static Spline Straight() => MakeSpline(SplineMode.Linear, Vector3.Zero, new Vector3(0, 0, 10));

    /// <summary>
    /// Two legs of 10, first along +z and then along +x: length 20, with the corner at distance 10.
    /// </summary>
    private static Spline LShape() => MakeSpline(SplineMode.Linear, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));

    [Fact]
    public void Straight_LengthClampingAndTangent()
    {
        using var test = new TestEngine();
        var spline = Straight();

        Assert.Equal(10, spline.Length, Tolerance);
        Assert.Equal(0.5f, spline.DistanceToParameter(5), Tolerance);
        // The clamped ends are compared without tolerance: a distance outside 0 to 10 must give
        // exactly 0 or 1.
        Assert.Equal(0f, spline.DistanceToParameter(-3));
        Assert.Equal(1f, spline.DistanceToParameter(15));
        spline.Interpolate(0.25f, out var position, out var tangent);
        AssertNear(new Vector3(0, 0, 2.5f), position);
        AssertNear(Vector3.UnitZ, tangent);
        AssertNear(new Vector3(0, 0, 10), spline.GetPosition(spline.DistanceToParameter(99)));
    }

    /// <summary>
    /// Columns are distance, expected position, expected tangent. Distance 15 is 10 along the first
    /// leg plus 5 along the second, so (5, 0, 10). At the corner itself (10) the tangent already
    /// belongs to the second leg. The values -1 and 25 clamp to the two ends.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 5f, 0f, 0f, 1f)]
    [InlineData(10f, 0f, 0f, 10f, 1f, 0f, 0f)]
    [InlineData(15f, 5f, 0f, 10f, 1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(25f, 10f, 0f, 10f, 1f, 0f, 0f)]
    public void LShape_PositionsAndTangentsByDistance(float distance, float px, float py, float pz, float tx, float ty, float tz)
    {
        using var test = new TestEngine();
        var spline = LShape();

        Assert.Equal(20, spline.Length, Tolerance);
        spline.Interpolate(spline.DistanceToParameter(distance), out var position, out var tangent);
        AssertNear(new Vector3(px, py, pz), position);
        AssertNear(new Vector3(tx, ty, tz), tangent);
    }

    [Fact]
    public void Values_FollowTheSplineObject_AlsoWhileInactive()
    {
        using var test = new TestEngine();
        var spline = LShape();
        spline.GameObject.SetActive(false);

        // The transform changes after the points were added and while the object is inactive, so
        // the curve must pick them up without any frame running. The scale of 2 turns the length
        // of 20 into 40.
        spline.Transform.Position = new Vector3(0, 5, 0);
        spline.Transform.Rotation = Rotations.Euler(0, 90, 0);
        spline.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.Equal(40, spline.Length, 1e-3f);
        // Distance counts in scaled world units: 10 is the middle of the first leg, local (0, 0,
        // 5). Scaling gives (0, 0, 10), the turn gives (10, 0, 0), and the offset lifts it to (10,
        // 5, 0).
        spline.Interpolate(spline.DistanceToParameter(10), out var position, out var tangent);

        // The first leg (local +z) now runs along world +x, twice as long, 5 up.
        AssertNear(new Vector3(10, 5, 0), position, 1e-3f);
        AssertNear(Vector3.UnitX, tangent, 1e-3f);
        // Distance 30 lies halfway along the second leg, whose local +x points along world -z
        // after the turn.
        spline.Interpolate(spline.DistanceToParameter(30), out _, out tangent);
        AssertNear(-Vector3.UnitZ, tangent, 1e-3f);
    }

    [Fact]
    public void InterpolateAtDistances_GivesWhatEachDistanceGivesAlone_AndFollowsAMovedPoint()
    {
        using var test = new TestEngine();
        var spline = MakeSpline(SplineMode.CatmullRom, Vector3.Zero, new Vector3(0, 2, 10), new Vector3(10, 0, 10), new Vector3(12, 4, 0));
        // Covers both sides of the range, both exact ends and NaN; the batch call must treat each
        // of them as the single call does.
        float[] distances = [-1, 0, 3.5f, 11, 17.25f, spline.Length, spline.Length + 5, float.NaN];
        var positions = new Vector3[distances.Length];
        var tangents = new Vector3[distances.Length];
        // The second round repeats the comparison after a control point has moved, so results kept
        // from the first round would show up as a mismatch.
        for (var round = 0; round < 2; round++)
        {
            spline.InterpolateAtDistances(distances, positions, tangents);
            for (var i = 0; i < distances.Length; i++)
            {
                spline.InterpolateAtDistance(distances[i], out var position, out var tangent);
                // Exact equality on purpose: the batch and the single call must agree to the last
                // bit, not just closely.
                Assert.Equal(position, positions[i]);
                Assert.Equal(tangent, tangents[i]);
            }

            spline.ControlPoints[2].Transform.LocalPosition = new Vector3(8, 3, 14);
        }

        // The span holds 7 positions for 8 distances. Assert.Throws wants exactly
        // ArgumentException, so a derived type would fail here.
        Assert.Throws<ArgumentException>(() => spline.InterpolateAtDistances(distances, positions.AsSpan(1), tangents));
    }

    [Fact]
    public void MovingAControlPoint_ChangesTheCurveAndItsVersion()
    {
        using var test = new TestEngine();
        var spline = Straight();
        var version = spline.Version;

        spline.ControlPoints[1].Transform.LocalPosition = new Vector3(0, 0, 20);

        Assert.NotEqual(version, spline.Version);
        Assert.Equal(20, spline.Length, Tolerance);
        // Reading Version twice with no change in between must give the same number, or it could
        // not be used to detect changes.
        var unchanged = spline.Version;
        Assert.Equal(unchanged, spline.Version);
    }

    [Fact]
    public void AddControlPoint_AppendsAtAWorldPosition_AsAChildOfTheSpline()
    {
        using var test = new TestEngine();
        var spline = MakeSpline(SplineMode.Linear);
        // Moved before any point is added, so that world and local positions differ: world (3, 4,
        // 0) must be stored as local (0, 4, 0).
        spline.Transform.Position = new Vector3(3, 0, 0);

        spline.AddControlPoint(new Vector3(3, 0, 0));
        var point = spline.AddControlPoint(new Vector3(3, 4, 0));

        Assert.Equal(2, spline.ControlPointCount);
        Assert.Same(point, spline.ControlPoints[1]);
        Assert.Same(spline.Transform, point.Transform.Parent);
        AssertNear(new Vector3(0, 4, 0), point.LocalPosition);
        AssertNear(new Vector3(3, 4, 0), point.Position);
        Assert.Equal(4, spline.Length, Tolerance);
    }

    [Fact]
    public void ChildrenWithoutTheMarker_AreNoControlPoints()
    {
        using var test = new TestEngine();
        var spline = Straight();
        // The plain child sits at the origin. Counted as a third point it would lead the line back
        // to its start and make the length 20.
        new GameObject("Decoration").Transform.SetParent(spline.Transform);

        Assert.Equal(2, spline.ControlPointCount);
        Assert.Equal(10, spline.Length, Tolerance);
    }

    [Fact]
    public void DestroyedControlPoints_LeaveTheCurve()
    {
        using var test = new TestEngine();
        var spline = LShape();
        EngineObject.Destroy(spline.ControlPoints[2].GameObject);
        // The checks wait for one frame after Destroy; the test makes no claim about the moment
        // between the two.
        test.Engine.Step(1 / 60.0);

        Assert.Equal(2, spline.ControlPointCount);
        Assert.Equal(10, spline.Length, Tolerance);
    }

    [Fact]
    public void Smooth_PassesThroughEveryControlPoint_AndCutsTheCorner()
    {
        using var test = new TestEngine();
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, -5, 20) };
        var spline = MakeSpline(SplineMode.CatmullRom, points);

        // Four points make three segments, and each takes a third of the parameter range whatever
        // its length, so point i lies at i / 3.
        for (var i = 0; i < points.Length; i++)
        {
            AssertNear(points[i], spline.GetPosition(i / 3f), 1e-3f);
        }

        // The curve cannot be shorter than the chord between its ends, about 22.9. The upper bound
        // is the polyline, about 31.2, plus 2 for a curve that swings outside it.
        var polyline = 20 + Vector3.Distance(points[2], points[3]);
        Assert.InRange(spline.Length, Vector3.Distance(points[0], points[3]), polyline + 2);
        var distance = spline.ParameterToDistance(1 / 3f);
        Assert.Equal(1 / 3f, spline.DistanceToParameter(distance), 1e-3f);
    }

    [Fact]
    public void Smooth_OnAStraightLine_IsTheLine()
    {
        using var test = new TestEngine();
        // The spacing is uneven (4, then 6), so distance and parameter do not run in proportion:
        // distance 4 is parameter 0.5, not 0.4.
        var spline = MakeSpline(SplineMode.CatmullRom, Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 10));

        Assert.Equal(10, spline.Length, 1e-3f);
        AssertNear(Vector3.UnitZ, spline.GetTangent(0.7f), 1e-3f);
        AssertNear(new Vector3(0, 0, 7), spline.GetPosition(spline.DistanceToParameter(7)), 1e-2f);
    }

    /// <summary>
    /// With no points the length is 0, any distance maps to parameter 0, and the position is the
    /// object's own with +z as tangent. A single point also has length 0 and gives its own
    /// position.
    /// </summary>
    [Fact]
    public void EmptyAndSinglePointSplines_StayAtTheObject()
    {
        using var test = new TestEngine();
        var empty = MakeSpline(SplineMode.Linear);
        empty.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(0, empty.Length);
        Assert.Equal(0, empty.DistanceToParameter(5));
        AssertNear(new Vector3(1, 2, 3), empty.GetPosition(0.5f));
        AssertNear(Vector3.UnitZ, empty.GetTangent(0.5f));

        var single = MakeSpline(SplineMode.CatmullRom, new Vector3(4, 0, 0));
        Assert.Equal(0, single.Length);
        AssertNear(new Vector3(4, 0, 0), single.GetPosition(1));
    }

    [Fact]
    public void CopiedSpline_KeepsItsPointsAndMode()
    {
        using var test = new TestEngine();
        var spline = LShape();
        var copy = EngineObject.Instantiate(spline.GameObject).GetComponent<Spline>()!;
        // Moving only the copy shows that it has its own points: its end goes to z 110 while the
        // source's stays at 10.
        copy.Transform.Position = new Vector3(0, 0, 100);

        Assert.Equal(SplineMode.Linear, copy.Mode);
        Assert.Equal(3, copy.ControlPointCount);
        AssertNear(new Vector3(10, 0, 110), copy.GetPosition(1));
        AssertNear(new Vector3(10, 0, 10), spline.GetPosition(1));
    }

    /// <summary>
    /// Compares by straight-line distance, not per component. A NaN in either vector fails, since
    /// the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
}
