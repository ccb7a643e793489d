/*
 * Checks a path made of transforms: looking up a point and direction by distance, and moving an
 * object to the path, along it, or both. The Path helper builds the points, and the movement tests
 * step the host and compare positions worked out from speed and scaled time. The path's length is
 * measured once while its points are read live, so points must be in place before the length is
 * first needed.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Transforms;

public sealed class SimpleVectorPathTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Distances on an L-shaped path of 3 along X and 4 along Y. 5 uses up the first segment and
    /// goes 2 up the second, giving (3, 2, 0). Exactly 3 is the corner and still has the first
    /// segment's direction. -1 and 10 are clamped to the ends and keep the direction of the end
    /// segment.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Lookups => new()
    {
        { 5f, new Vector3(3, 2, 0), Vector3.UnitY },
        { 1.5f, new Vector3(1.5f, 0, 0), Vector3.UnitX },
        { 3f, new Vector3(3, 0, 0), Vector3.UnitX },
        { 7f, new Vector3(3, 4, 0), Vector3.UnitY },
        { 10f, new Vector3(3, 4, 0), Vector3.UnitY },
        { -1f, Vector3.Zero, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookup_FindsThePointAlongThePath_ClampedToItsEnds(float distance, Vector3 position, Vector3 direction)
    {
        var path = Path(Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 4, 0));

        Assert.Equal(7f, path.totalLength);
        Assert.Equal((position, direction), path.GetPositionAndDirection(distance));
        Assert.Equal(position, path.GetPosition(distance));
    }

    [Fact]
    public void CoincidingPoints_GiveTheZeroDirectionForTheirSegment()
    {
        var path = Path(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 2));

        // The first segment has no length and so no direction; the expected answer is a zero
        // vector, not NaN from a division by zero.
        Assert.Equal((Vector3.Zero, Vector3.Zero), path.GetPositionAndDirection(0f));
        Assert.Equal((new Vector3(0, 0, 1), Vector3.UnitZ), path.GetPositionAndDirection(1f));
    }

    [Fact]
    public void TotalLength_IsMeasuredOnce_WhileTheLookupReadsThePointsAsTheyAreNow()
    {
        var path = Path(Vector3.Zero, new Vector3(4, 0, 0));
        Assert.Equal(4f, path.totalLength);

        path.points[1].Position = new Vector3(10, 0, 0);

        Assert.Equal(4f, path.totalLength);
        // The distance 99 is clamped to the stored length 4 and then walked along the segment as
        // it is now, 10 long, which ends at x = 4 and not at the moved point.
        Assert.Equal(new Vector3(4, 0, 0), path.GetPosition(99f));
    }

    [Fact]
    public void AlongPath_AtSpeedFive_TakesOnePointFourSecondsOfScaledTime_FacingEachSegment()
    {
        var path = Path(Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 0, 4));
        var rider = new GameObject("Rider").Transform;
        var calledAt = -1f;
        // One 0.25 s step becomes 0.7 s of scaled time, or 3.5 units at speed 5: the whole first
        // segment of 3 and 0.5 of the second. Two steps give 1.4 s and 7 units, the full length.
        Time.TimeScale = 2.8f;

        path.AnimateObjectAlongPath(rider, 5f, () => calledAt = Time.GameTime);
        host.Step(0.25);
        Assert.Equal(new Vector3(3, 0, 0.5f), rider.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rider.Forward) < 1e-4f);
        Assert.Equal(-1f, calledAt);

        host.Step(0.25);
        Assert.Equal(1.4f, calledAt, 1e-5f);
        Assert.Equal(new Vector3(3, 0, 4), rider.Position);
    }

    [Fact]
    public void ToAndAlongPath_TurnsTowardsTheStart_MovesThere_ThenRidesThePath()
    {
        var path = Path(new Vector3(0, 0, 2), new Vector3(0, 0, 4));
        var rider = new GameObject("Rider").Transform;
        var done = false;

        path.AnimateObjectToAndAlongPath(rider, 2f, () => done = true);
        // The turn happens inside the call, before any step has run.
        Assert.True(Vector3.Distance(Vector3.UnitZ, rider.Forward) < 1e-4f);

        host.StepFrames(2, 0.25);
        // The approach covers 2 units at speed 2, so it takes 1 s or four frames, and two frames
        // bring the rider halfway.
        Assert.Equal(new Vector3(0, 0, 1), rider.Position);
        host.StepFrames(2, 0.25);
        Assert.Equal(new Vector3(0, 0, 2), rider.Position);
        Assert.False(done);

        // The ride is another 2 units, four frames at this speed; the fifth leaves one spare. The
        // callback belongs to the end of the ride, so it must not have run after the approach.
        host.StepFrames(5, 0.25);
        Assert.True(done);
        Assert.Equal(new Vector3(0, 0, 4), rider.Position);
    }

    [Fact]
    public void ToPath_WithADelay_WaitsBeforeMoving()
    {
        var path = Path(new Vector3(2, 0, 0));
        var rider = new GameObject("Rider").Transform;

        // The way is 2 units at speed 4, so 0.5 s. The first 0.25 s frame is used up by the delay
        // and the next two do the moving.
        path.AnimateObjectToPath(rider, 4f, null, 0.25f);
        host.Step();
        Assert.Equal(Vector3.Zero, rider.Position);

        host.StepFrames(2);
        Assert.Equal(new Vector3(2, 0, 0), rider.Position);
    }

    /// <summary>
    /// Travel time is distance divided by speed, so zero or a negative speed has no usable
    /// duration. The calls must throw at once instead of starting a tween.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void Tweens_RefuseASpeedThatCouldNeverArrive(float speed)
    {
        var path = Path(Vector3.Zero, Vector3.UnitX);
        var rider = new GameObject("Rider").Transform;

        Assert.Throws<ArgumentOutOfRangeException>(() => path.AnimateObjectAlongPath(rider, speed));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.AnimateObjectToPath(rider, speed));
    }

    [Fact]
    public void EmptyPath_LogsAWarning_MovesNothing_AndStillCallsBack()
    {
        var path = Path();
        var rider = new GameObject("Rider").Transform;
        rider.Position = new Vector3(1, 1, 1);
        var done = false;

        path.AnimateObjectToAndAlongPath(rider, 5f, () => done = true);
        host.StepFrames(3);

        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 1), rider.Position);
        // The one call is expected to log two warnings, and the callback must still arrive so that
        // a waiting caller isn't stuck.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The points are added after the component exists, so the path may not measure itself on
    /// creation. Without arguments the path has no points.
    /// </summary>
    private static SimpleVectorPath Path(params Vector3[] positions)
    {
        var path = new GameObject("Path").AddComponent<SimpleVectorPath>();
        foreach (var position in positions)
        {
            var point = new GameObject("Point").Transform;
            point.Position = position;
            path.points.Add(point);
        }

        return path;
    }
}
