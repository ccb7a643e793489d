/*
 * Checks that an object's parent and local pose can be saved and put back, directly through
 * SavedTransform and through the SimpleTransformReset component. The component adds itself to a
 * static list when it is created and takes its pose during the first engine step, so tests place
 * the object, step the host, move it and then reset. Frames default to 0.25 s, which the timing
 * checks rely on.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Transforms;

public sealed class SimpleTransformResetTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Restore_PutsTheObjectBackUnderItsSavedParent_WithItsSavedLocalPose()
    {
        var seat = new GameObject("Seat").Transform;
        seat.Position = new Vector3(5, 1, 0);
        // A turned and shifted seat makes local and world pose differ, so a restore that mixed
        // them up would fail.
        seat.Rotation = Rotations.Euler(0, 90, 0);
        var passenger = Passenger(seat, new Vector3(0, 0.5f, 0), Rotations.Euler(10, 0, 0));
        var saved = new SimpleTransformReset.SavedTransform(passenger);

        var ground = new GameObject("Ground").Transform;
        passenger.SetParent(ground);
        passenger.Position = new Vector3(30, 0, 12);
        passenger.Rotation = Rotations.Euler(0, 0, 80);
        saved.Restore();

        Assert.Same(seat, passenger.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), passenger.LocalPosition);
        // Rotations are compared by angle because rounding can change the quaternion's components
        // slightly.
        Assert.True(Rotations.Angle(Rotations.Euler(10, 0, 0), passenger.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Restore_WhenTheSavedParentIsGone_LeavesTheObjectAtTheRootWithItsSavedPose()
    {
        var seat = new GameObject("Seat").Transform;
        // The seat stands at the origin without rotation, so the saved local position (1, 2, 3)
        // equals the world position expected at the end.
        var passenger = Passenger(seat, new Vector3(1, 2, 3), Quaternion.Identity);
        var saved = new SimpleTransformReset.SavedTransform(passenger);
        // The passenger is detached first so that it isn't destroyed together with the seat.
        passenger.SetParent(null);
        EngineObject.Destroy(seat.GameObject);
        // Lets the destruction take effect before the restore looks for the parent.
        host.Step();

        saved.Restore();

        Assert.True(passenger.Parent == null);
        Assert.Equal(new Vector3(1, 2, 3), passenger.Position);
    }

    [Fact]
    public void Component_SavesBeforeItsFirstFrame_AndResetAllPutsEveryListedObjectBack()
    {
        var a = new GameObject("A").AddComponent<SimpleTransformReset>();
        var b = new GameObject("B").AddComponent<SimpleTransformReset>();
        var gone = new GameObject("Gone").AddComponent<SimpleTransformReset>();
        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(0, 2, 0);
        // The components are listed as soon as they are added, in order of creation. The exact
        // match also requires that no earlier test left entries in this static list.
        Assert.Equal([a, b, gone], SimpleTransformReset.objects);
        // The poses are taken in this step and not in AddComponent, which is why the positions set
        // above are the ones restored.
        host.Step();

        EngineObject.Destroy(gone.GameObject);
        a.Transform.Position = new Vector3(9, 9, 9);
        b.Transform.Position = new Vector3(-9, 0, 0);
        host.Step();
        SimpleTransformReset.ResetAllTransforms();

        // A destroyed component has to leave the list, or the reset would go on to use a dead
        // object.
        Assert.Equal([a, b], SimpleTransformReset.objects);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(0, 2, 0), b.Transform.Position);
    }

    [Fact]
    public void ResetTransformAnimated_FliesBackInOneSecond_OnAnArcTwelveHigh_ThenCallsBack()
    {
        var reset = new GameObject("Cart").AddComponent<SimpleTransformReset>();
        host.Step();
        reset.Transform.Position = new Vector3(8, 0, 0);
        reset.Transform.Rotation = Rotations.Euler(0, 180, 0);
        var calledAt = -1f;

        reset.ResetTransformAnimated(() => calledAt = Time.GameTime);
        host.StepFrames(2);
        // Two frames are 0.5 s, half of the flight: halfway from x = 8 to 0 is 4, and the arc is
        // at its top of 12.
        Assert.Equal(new Vector3(4, 12, 0), reset.Transform.Position);
        Assert.Equal(-1f, calledAt);

        host.StepFrames(2);
        // Game time includes the step that took the pose: 0.25 s + 1 s of flight = 1.25 s.
        Assert.Equal(1.25f, calledAt);
        Assert.True(Vector3.Distance(Vector3.Zero, reset.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, reset.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ResetBeforeAnyPoseWasTaken_DoesNothing_AndStillCallsBack()
    {
        // The host is never stepped in this test, so no pose has been saved; the callback has to
        // run inside the call itself.
        var reset = new GameObject("Fresh").AddComponent<SimpleTransformReset>();
        reset.Transform.Position = new Vector3(3, 0, 0);
        var called = false;

        reset.ResetTransform();
        reset.ResetTransformAnimated(() => called = true);

        Assert.True(called);
        Assert.Equal(new Vector3(3, 0, 0), reset.Transform.Position);
    }

    /// <summary>
    /// Parents first without keeping the world pose, then sets the local pose, so the local values
    /// are exactly those passed in.
    /// </summary>
    private static Transform Passenger(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var passenger = new GameObject("Passenger").Transform;
        passenger.SetParent(parent, false);
        passenger.SetLocalPositionAndRotation(localPosition, localRotation);
        return passenger;
    }
}
