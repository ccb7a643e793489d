using System.Numerics;
using Engine;
using Engine.Tests.Rendering;

namespace Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void A_mouse_button_goes_down_is_held_and_goes_up_on_the_frames_it_happens()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        new GameObject("InputProbe").AddComponent<InputProbe>().onUpdate = () =>
            seen.Add((Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0)));

        input.PressMouse(new Vector2(10, 20));
        engine.Step(TestEngines.Frame);
        engine.Step(TestEngines.Frame);
        input.ReleaseMouse();
        engine.Step(TestEngines.Frame);
        engine.Step(TestEngines.Frame);

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.Equal(new Vector3(10, 20, 0), Engine.Input.MousePosition);
    }

    [Fact]
    public void A_click_between_two_frames_still_reports_down_and_up()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.PressMouse(Vector2.Zero);
        input.ReleaseMouse();
        engine.Step(TestEngines.Frame);

        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.False(Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void The_mouse_is_the_first_touch_and_an_upward_drag_has_positive_y()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();

        input.PressMouse(new Vector2(100, 100));
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        input.SetMousePosition(new Vector2(100, 160));
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        input.ReleaseMouse();
        engine.Step(TestEngines.Frame);
        phases.Add((Engine.Input.GetTouch(0).Phase, Engine.Input.GetTouch(0).DeltaPosition));
        engine.Step(TestEngines.Frame);

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(0, 60)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)],
            phases);
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Injected_touches_have_their_own_fingers_and_phases_beside_the_mouse()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.SetTouch(7, new Vector2(5, 5));
        engine.Step(TestEngines.Frame);
        Assert.Equal([new Touch(7, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began)], Engine.Input.Touches);
        Assert.False(Engine.Input.GetMouseButton(0));

        input.PressMouse(new Vector2(1, 1));
        input.SetTouch(8, new Vector2(9, 9));
        input.SetTouch(7, new Vector2(5, 2));
        engine.Step(TestEngines.Frame);
        Assert.Equal(
            [(0, TouchPhase.Began), (7, TouchPhase.Moved), (8, TouchPhase.Began)],
            Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(0, -3), Engine.Input.GetTouch(1).DeltaPosition);

        input.EndTouch(7);
        input.CancelTouch(8);
        engine.Step(TestEngines.Frame);
        Assert.Equal(
            [(0, TouchPhase.Stationary), (7, TouchPhase.Ended), (8, TouchPhase.Canceled)],
            Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));

        engine.Step(TestEngines.Frame);
        Assert.Equal([0], Engine.Input.Touches.Select(t => t.FingerId));
    }

    [Fact]
    public void A_tap_between_two_frames_begins_in_one_and_ends_in_the_next()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.SetTouch(3, new Vector2(4, 4));
        input.EndTouch(3);
        engine.Step(TestEngines.Frame);
        Assert.Equal([(3, TouchPhase.Began)], Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));

        engine.Step(TestEngines.Frame);
        Assert.Equal([(3, TouchPhase.Ended)], Engine.Input.Touches.Select(t => (t.FingerId, t.Phase)));

        engine.Step(TestEngines.Frame);
        Assert.Empty(Engine.Input.Touches);
    }

    [Fact]
    public void Asking_for_a_touch_that_is_not_there_is_an_error()
    {
        using var engine = TestEngines.Create();
        engine.Step(TestEngines.Frame);

        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void Keys_report_down_held_and_up()
    {
        using var engine = TestEngines.Create();
        var input = engine.Engine.Module<InputModule>();

        input.SetKey(KeyCode.F3, true);
        engine.Step(TestEngines.Frame);
        Assert.True(Engine.Input.GetKeyDown(KeyCode.F3));
        Assert.True(Engine.Input.GetKey(KeyCode.F3));
        engine.Step(TestEngines.Frame);
        Assert.False(Engine.Input.GetKeyDown(KeyCode.F3));
        input.SetKey(KeyCode.F3, false);
        engine.Step(TestEngines.Frame);
        Assert.True(Engine.Input.GetKeyUp(KeyCode.F3));
        Assert.False(Engine.Input.GetKey(KeyCode.F3));
    }

    [Fact]
    public void Two_engines_keep_their_own_input()
    {
        using var a = TestEngines.Create();
        a.Engine.Module<InputModule>().PressMouse(new Vector2(3, 3));
        a.Step(TestEngines.Frame);
        using var b = TestEngines.Create();
        b.Step(TestEngines.Frame);

        Assert.False(Engine.Input.GetMouseButton(0));
        a.Engine.MakeCurrent();
        Assert.True(Engine.Input.GetMouseButton(0));
    }

    private sealed class InputProbe : Behaviour
    {
        public Action? onUpdate;

        protected override void Update() => onUpdate?.Invoke();
    }
}
