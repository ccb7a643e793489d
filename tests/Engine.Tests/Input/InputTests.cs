/*
 * Checks how raw input events become the per-frame state that game code reads. Each test feeds
 * events to an engine's InputModule, steps the engine, then reads the static Engine.Input, which
 * answers for the current engine. Events show up in the step that follows them, and down, up,
 * began and ended each last a single frame. The name is written out as Engine.Input because a
 * plain Input would mean this file's own namespace.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void AMouseButton_GoesDownIsHeld_AndGoesUpOnTheFramesItHappens()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // The probe reads the buttons inside Update, where game code would, and adds one entry per
        // step.
        new GameObject("InputProbe").AddComponent<InputProbe>().onUpdate = () =>
            seen.Add((Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0)));

        input.PressMouse(new Vector2(10, 20));
        engine.Step(TestEngines.Frame);
        engine.Step(TestEngines.Frame);
        input.ReleaseMouse();
        engine.Step(TestEngines.Frame);
        engine.Step(TestEngines.Frame);

        // The four steps in turn: pressed, still held, released, idle. Held is already false on
        // the frame that reports up.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.Equal(new Vector3(10, 20, 0), Engine.Input.MousePosition);
    }

    [Fact]
    public void AClickBetweenTwoFrames_StillReportsDownAndUp()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.PressMouse(Vector2.Zero);
        input.ReleaseMouse();
        // Press and release both fall before this step, so one frame reports down and up together,
        // while held shows only the final state.
        engine.Step(TestEngines.Frame);

        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.False(Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void TheMouse_IsTheFirstTouch_AndAnUpwardDragHasPositiveY()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();

        input.PressMouse(new Vector2(100, 100));
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        input.SetMousePosition(new Vector2(100, 160));
        engine.Step(TestEngines.Frame);
        // Y went from 100 to 160 between the two steps, so the delta is +60.
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        // Nothing was fed in since the last step, so the touch turns Stationary with a zero delta.
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        input.ReleaseMouse();
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        // The ended touch was still listed for its last frame; one more step drops it, and the
        // count returns to 0.
        engine.Step(TestEngines.Frame);

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(0, 60)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)],
            phases);
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void InjectedTouches_HaveTheirOwnFingersAndPhases_BesideTheMouse()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.SetTouch(7, new Vector2(5, 5));
        engine.Step(TestEngines.Frame);
        Assert.Equal([new Touch(7, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began)], Engine.Input.Touches);
        // An injected finger does not act as the mouse, although the mouse does act as a touch.
        Assert.False(Engine.Input.GetMouseButton(0));

        input.PressMouse(new Vector2(1, 1));
        input.SetTouch(8, new Vector2(9, 9));
        // Setting a finger that is already down moves it: 2 - 5 gives the delta of -3 checked
        // below.
        input.SetTouch(7, new Vector2(5, 2));
        engine.Step(TestEngines.Frame);
        Assert.Equal(
            [(0, TouchPhase.Began), (7, TouchPhase.Moved), (8, TouchPhase.Began)],
            Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));
        // The argument is a place in the list, not a finger id: the mouse, finger 0, comes first,
        // so 1 is finger 7.
        Assert.Equal(new Vector2(0, -3), Engine.Input.GetTouch(1).DeltaPosition);

        input.EndTouch(7);
        // An ended and a cancelled touch differ only in phase here: both stay listed for one frame
        // and are gone after the next step.
        input.CancelTouch(8);
        engine.Step(TestEngines.Frame);
        Assert.Equal(
            [(0, TouchPhase.Stationary), (7, TouchPhase.Ended), (8, TouchPhase.Canceled)],
            Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));

        engine.Step(TestEngines.Frame);
        Assert.Equal([0], Engine.Input.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void ATapBetweenTwoFrames_BeginsInOne_AndEndsInTheNext()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.SetTouch(3, new Vector2(4, 4));
        // Ended before any step has run. Unlike a mouse button, which reports down and up in one
        // frame, the touch is spread over two, so Began is not lost.
        input.EndTouch(3);
        engine.Step(TestEngines.Frame);
        Assert.Equal([(3, TouchPhase.Began)], Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));

        engine.Step(TestEngines.Frame);
        Assert.Equal([(3, TouchPhase.Ended)], Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));

        engine.Step(TestEngines.Frame);
        Assert.Empty(Engine.Input.Touches);
    }

    [Fact]
    public void AskingForATouchThatIsNotThere_IsAnError()
    {
        using var engine = TestEngines.Create();
        // A step without input leaves the touch list empty, so even index 0 is out of range and
        // throws instead of giving a default touch.
        engine.Step(TestEngines.Frame);

        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Keys_ReportDownHeldAndUp()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.SetKey(KeyCode.F3, true);
        engine.Step(TestEngines.Frame);
        Assert.True(Engine.Input.GetKeyDown(KeyCode.F3));
        Assert.True(Engine.Input.GetKey(KeyCode.F3));
        engine.Step(TestEngines.Frame);
        // Down is true only on the first frame of a press, although the key has not been released.
        Assert.False(Engine.Input.GetKeyDown(KeyCode.F3));
        input.SetKey(KeyCode.F3, false);
        engine.Step(TestEngines.Frame);
        Assert.True(Engine.Input.GetKeyUp(KeyCode.F3));
        Assert.False(Engine.Input.GetKey(KeyCode.F3));
    }

    [Fact]
    public void TwoEngines_KeepTheirOwnInput()
    {
        using var a = TestEngines.Create();
        a.Engine.Module<InputModule>().PressMouse(new Vector2(3, 3));
        a.Step(TestEngines.Frame);
        // Creating the second engine makes it current, so the static reads below answer for b,
        // which had no press.
        using var b = TestEngines.Create();
        b.Step(TestEngines.Frame);

        Assert.False(Engine.Input.GetMouseButton(0));
        // Switching back is enough to see the held button again; a needs no further step.
        a.Engine.MakeCurrent();
        Assert.True(Engine.Input.GetMouseButton(0));
    }

    private sealed class InputProbe : Behaviour
    {
        public Action? onUpdate;

        protected override void Update() => onUpdate?.Invoke();
    }
}
