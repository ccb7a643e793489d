/*
 * Checks how VelocityTracker turns the changes of a Transform between updates into speeds per
 * second, both raw and smoothed. The tests step the engine by a known 0.1 seconds, move the
 * transform, and only then call Update, which divides by that frame time. A separate theory covers
 * the static signed-angle helper.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Input;

public sealed class VelocityTrackerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstUpdate_WithoutMoving_ReportsOneUnitAlongForward_OverTheFrameTime()
    {
        var t = new GameObject("Cart").Transform;
        t.Rotation = Rotations.Euler(0, 90, 0);
        var tracker = new VelocityTracker(t);
        host.Step(0.1);

        tracker.Update();

        // A yaw of 90 degrees points forward along +X, and one unit over 0.1 seconds is 10 per
        // second. The smoothed value has come half of the way from zero.
        Assert.True(Vector3.Distance(Vector3.UnitX * 10f, tracker.velocityDt) < 1e-3f, $"{tracker.velocityDt}");
        Assert.True(Vector3.Distance(Vector3.UnitX * 5f, tracker.smoothedVelocityDt) < 1e-3f, $"{tracker.smoothedVelocityDt}");
    }

    [Fact]
    public void SteadyMotionAndTurning_AreMeasuredPerSecond_AndSmoothed()
    {
        var t = new GameObject("Cart").Transform;
        var tracker = new VelocityTracker(t, 2f);
        tracker.ResetVelocity();
        Assert.Equal(Vector3.Zero, tracker.velocityDt);

        for (var i = 0; i < 30; i++)
        {
            host.Step(0.1);
            t.Position += new Vector3(0, 0, 0.3f);
            t.Rotation = Rotations.Euler(0, 9f * (i + 1), 0);
            tracker.Update();
        }

        // 0.3 units per 0.1 seconds is 3 per second, and 9 degrees per frame is 90 degrees, or
        // pi/2, per second, negative for a rising yaw. Thirty updates let the smoothed values
        // settle to within 0.01.
        Assert.Equal(3f, tracker.velocityDt.Length(), 1e-2f);
        Assert.Equal(-MathF.PI / 2, tracker.angleDt.Y, 1e-3f);
        Assert.Equal(0f, tracker.angleDt.X, 1e-3f);
        Assert.Equal(tracker.velocityDt.Z, tracker.smoothedVelocityDt.Z, 1e-2f);
        Assert.Equal(tracker.angleDt.Y, tracker.smoothedAngleDt.Y, 1e-2f);
    }

    [Theory]
    [InlineData(false, -30f)]
    [InlineData(true, 30f)]
    public void AngleOffAroundAxis_IsSignedByTheDirectionOfTurn(bool clockwise, float expectedDegrees)
    {
        var turned = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 30, 0));

        var angle = VelocityTracker.AngleOffAroundAxis(Vector3.UnitZ, turned, Vector3.UnitY, clockwise);

        Assert.Equal(expectedDegrees * Rotations.Deg2Rad, angle, 1e-5f);
    }
}
