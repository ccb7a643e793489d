/*
 * Checks how RollercoasterTrackBuilder joins a start, a number of downhills and an end into one
 * master spline, and where it places the result. The build happens in the first step after the
 * builder wakes, and again on BuildTrack or Refresh. Expected point counts and positions follow
 * from the offsets in CoasterFixture.Segments.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Track;

public sealed class RollercoasterTrackBuilderTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 2)]
    [InlineData(3, false, 4)]
    [InlineData(2, true, 3)]
    public void TheTrack_HasOneDownhillPerLevelPlusOne_AndEndsAtHeightOneOnZeroZ_WithTheRulerThere(int level, bool sideways, int downhills)
    {
        var segments = CoasterFixture.Segments();
        if (sideways)
        {
            // A start turned a quarter round carries the whole track off along x.
            segments.Start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        }

        CoasterFixture.Manager(track: level);
        var ruler = CoasterFixture.Ruler();
        var builder = CoasterFixture.Builder(segments);
        host.Step();

        var track = builder.masterTrackSpline!;
        // The start gives 2 points, each downhill 2 more and the end 1, as a joined segment's
        // first point is left out. Upgrade level 3 means four downhills and 11 points.
        Assert.Equal(2 + (2 * downhills) + 1, track.ControlPointCount);
        var end = builder.finalControlPoint.Position;
        Assert.Equal(1f, end.Y, 4);
        Assert.Equal(0f, end.Z, 4);
        // Each downhill moves 0.5 along x, and the turned start swings its 2 units from z to x:
        // three downhills end at 3.5.
        Assert.Equal((sideways ? 2f : 0f) + (0.5f * downhills), end.X, 4);
        // Only the ruler's z follows the track's end; its x and y stay as the fixture set them.
        Assert.Equal((2f, 0.5f, end.Z), (ruler.Transform.Position.X, ruler.Transform.Position.Y, ruler.Transform.Position.Z));
        Assert.Same(track, builder.generatorSplineInput!.Spline);
    }

    [Fact]
    public void TheSegments_AreChainedEndToStart_InOrder()
    {
        var builder = CoasterFixture.Builder(CoasterFixture.Segments());
        host.Step();

        // Taking off the builder's position leaves the chain in coordinates that start at zero,
        // wherever the builder was placed.
        var local = builder.masterTrackSpline!.ControlPoints.Select(p => p.Position - builder.Transform.Position).ToArray();
        Assert.Equal(
            [new(0, 0, 0), new(0, 0, 2), new(0, -1, 4), new(0.5f, -3, 7), new(0.5f, -3, 10)],
            local);
    }

    [Fact]
    public void ASegmentWithOnePoint_AddsNothing()
    {
        var segments = CoasterFixture.Segments();
        // These segments hold only their origin point, which is the one dropped when joining, so
        // the start's 2 points are all that remain.
        var builder = CoasterFixture.Builder((segments.Start, CoasterFixture.Segment("Dot"), CoasterFixture.Segment("Dot end")));
        host.Step();

        Assert.Equal(2, builder.masterTrackSpline!.ControlPointCount);
    }

    [Fact]
    public void TwoBuildsInAFrame_LeaveOneTrack_TheNewer_AndEachTellsTheCoaster()
    {
        var builder = CoasterFixture.Builder(CoasterFixture.Segments());
        var built = new List<Spline>();
        // Subscribed before the first step, so the build at the start is counted along with the
        // two explicit ones.
        builder.onTrackBuilt += () => built.Add(builder.masterTrackSpline!);

        host.Step();
        builder.BuildTrack();
        builder.Refresh();
        host.Step();

        Assert.Equal(3, built.Count);
        Assert.Equal([built[^1]], CoasterFixture.Tracks(builder));
        Assert.Same(built[^1], builder.masterTrackSpline);
    }

    [Fact]
    public void AMissingSegment_IsLogged_AndTheOldTrackStays()
    {
        var builder = CoasterFixture.Builder(CoasterFixture.Segments());
        host.Step();
        var track = builder.masterTrackSpline;

        builder.endSpline = null;
        builder.BuildTrack();
        host.Step();

        // The missing segment has to be noticed before the old track is removed, or the coaster
        // would be left without one.
        Assert.Same(track, builder.masterTrackSpline);
        Assert.Single(CoasterFixture.Tracks(builder));
        Assert.Contains(host.Errors, e => e.Contains("segments must be set", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SegmentsGiven_BeforeOrAfterTheBuilderWakes_AreDeactivated_AndOnlyTheirCopyIsActive(bool givenAfterWake)
    {
        var first = CoasterFixture.Segments("First ");
        var builder = CoasterFixture.Builder(first, wake: !givenAfterWake);
        var second = CoasterFixture.Segments("Second ");
        builder.startSpline = second.Start;
        builder.downhillSpline = second.Downhill;
        builder.endSpline = second.End;
        // Wakes a builder that is still inactive and changes nothing for one already awake.
        builder.GameObject.SetActive(true);
        host.Step();

        // The replaced first set must be off too, not just the set the track was built from.
        Assert.All(new[] { first.Start, first.Downhill, first.End, second.Start, second.Downhill, second.End }, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.True(builder.masterTrackSpline!.GameObject.ActiveInHierarchy);
    }
}
