/*
 * Checks the on-screen joystick from pointer input to its axes, events and graphics. The
 * constructor builds a canvas with a base, an area and a knob and hands them to the joystick;
 * Press, MoveTo and Release then play either the mouse or a finger, depending on the touch field,
 * and step one frame each. Tests that need several changes in one frame, or a cancelled touch, use
 * InputModule directly. Most drags start at the same point, so the expected values come from the
 * offset alone.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Input;

public sealed class SimpleUIJoystickTests : IDisposable
{
    /// <summary>
    /// Begin, move, end and cancel must all name this same id to be about one touch.
    /// </summary>
    private const int Finger = 7;
    private static readonly Vector2 Start = new(270, 300);

    private readonly TestEngine host = new();
    private readonly Canvas canvas;
    private readonly RectTransform root;
    private readonly RectTransform area;
    private readonly RectTransform handle;
    private readonly SimpleUIJoystick joystick;
    private readonly List<string> events = [];
    /// <summary>
    /// Chooses the device for Point and Release, so it must be set before the first press; left
    /// false, the mouse is used.
    /// </summary>
    private bool touch;

    // A screen canvas (540 x 960 pixels) holding a 400-unit base with its area and knob; nothing of it takes hits.
    public SimpleUIJoystickTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        root = Rect("Base", canvas.Transform, 400);
        area = Rect("Area", root.Transform, 400);
        handle = Rect("Knob", root.Transform, 100);
        joystick = new GameObject("Joystick").AddComponent<SimpleUIJoystick>();
        joystick.root = root;
        joystick.area = area;
        joystick.handle = handle;
        joystick.onBeginMovement.AddListener(() => events.Add("begin"));
        joystick.onEndMovement.AddListener(() => events.Add("end"));
    }

    private InputModule InputModule => host.Engine.Module<InputModule>();

    public void Dispose() => host.Dispose();

    // canvas scale, drag in pixels -> axes, knob in the base's units
    private static readonly (float Scale, float Dx, float Dy, float X, float Y, float KnobX, float KnobY)[] Drags =
    [
        (1f, 50, 0, 0.5f, 0f, 100, 0),
        (1f, 300, 0, 1f, 0f, 200, 0),
        (1f, 300, 400, 0.6f, 0.8f, 120, 160),
        (1f, -30, -40, -0.3f, -0.4f, -60, -80),
        (1f, 0, 0, 0f, 0f, 0, 0),

        // The base is 200 pixels wide on a half-scale canvas: full deflection at 50 pixels.
        (0.5f, 25, 0, 0.5f, 0f, 100, 0),
        (0.5f, 150, 0, 1f, 0f, 200, 0),
        (0.5f, 0, -100, 0f, -1f, 0, -200),
    ];

    /// <summary>
    /// Pairs the 8 drags with both devices, giving 16 cases that must agree between mouse and
    /// touch.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, float, float> DragsByMouseAndTouch()
    {
        var data = new TheoryData<bool, float, float, float, float, float, float, float>();
        foreach (var byTouch in new[] { false, true })
        {
            foreach (var d in Drags)
            {
                data.Add(byTouch, d.Scale, d.Dx, d.Dy, d.X, d.Y, d.KnobX, d.KnobY);
            }
        }

        return data;
    }

    /// <summary>
    /// At scale 1 the base is 400 pixels wide, so the axes are full at 100: a 50-pixel drag gives
    /// 0.5 and puts the knob at 0.5 × 200 = 100. A drag of (300, 400) is 500 long and is cut to
    /// length 1 with its direction kept, giving (0.6, 0.8) and a knob at (120, 160). At scale 0.5
    /// the pixel distances halve, but the knob's numbers do not, as they are in the base's own
    /// units.
    /// </summary>
    [Theory]
    [MemberData(nameof(DragsByMouseAndTouch))]
    public void ADrag_GivesAxesFullAtAQuarterOfTheBase_AndTheKnobOutToHalfOfIt(
        bool byTouch, float scale, float dx, float dy, float x, float y, float knobX, float knobY)
    {
        touch = byTouch;
        // Set before the press, so that the whole drag is measured at one scale.
        canvas.ScaleFactor = scale;
        Press(Start);
        MoveTo(Start + new Vector2(dx, dy));

        Assert.Equal(x, joystick.joystickPosition.X, 4);
        Assert.Equal(y, joystick.joystickPosition.Y, 4);
        Assert.Equal(knobX, handle.Transform.LocalPosition.X, 3);
        Assert.Equal(knobY, handle.Transform.LocalPosition.Y, 3);
        Assert.True(joystick.isActive);
    }

    [Fact]
    public void TheBase_JumpsToThePress_AndTheAreaShowsOnlyWhileDragging()
    {
        // A frame without input comes first, to show that the area is hidden before there has been
        // any drag.
        host.Step();
        Assert.False(area.GameObject.ActiveSelf);

        Press(Start);
        // On this canvas world positions are screen pixels, so the base's position can be compared
        // with the press directly.
        Assert.Equal(new Vector3(Start, 0), root.Transform.Position);
        Assert.Equal(new Vector3(Start, 0), joystick.mouseDownPos);
        Assert.True(area.GameObject.ActiveSelf);

        MoveTo(Start + new Vector2(50, 0));
        Release();

        Assert.False(area.GameObject.ActiveSelf);
        AssertEndedAtRest();
    }

    [Fact]
    public void APressAndReleaseInOneFrame_RaisesBothEvents_AndLeavesTheAxesAtZero()
    {
        host.Step();
        // Goes round the Press and Release helpers, because each of them would step a frame in
        // between.
        InputModule.PressMouse(Start);
        InputModule.ReleaseMouse();
        host.Step();

        AssertEndedAtRest();
    }

    [Fact]
    public void ATouchThatLiftsWithinAFrame_EndsItsDragInTheNextFrame()
    {
        // The engine reports such a touch only as begun; the drag ends once no pointer is held.
        InputModule.SetTouch(Finger, Start);
        InputModule.EndTouch(Finger);
        host.Step();
        // After the first frame the drag has begun but not ended, although the finger has already
        // lifted.
        Assert.Equal(["begin"], events);

        host.Step();

        AssertEndedAtRest();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADrag_EndsOnRelease_AndACancelledTouchEndsItToo(bool cancel)
    {
        touch = true;
        Press(Start);
        MoveTo(Start + new Vector2(50, 0));
        if (cancel)
        {
            InputModule.CancelTouch(Finger);
        }
        else
        {
            InputModule.EndTouch(Finger);
        }

        host.Step();

        AssertEndedAtRest();
    }

    [Fact]
    public void TheAxes_KeepTheirValueWhileThePointerRests_AndASecondPressStartsNothing()
    {
        Press(Start);
        MoveTo(Start + new Vector2(0, 50));
        // A frame with no new input: the axes must hold their value rather than fall back to zero.
        host.Step();
        // The mouse is holding the drag, so this finger is a second pointer; neither the origin
        // nor the axes may follow it.
        InputModule.SetTouch(Finger, new Vector2(10, 10));
        host.Step();

        // 50 pixels of the 100 needed for full deflection.
        Assert.Equal(new Vector2(0, 0.5f), joystick.joystickPosition);
        Assert.Equal(["begin"], events);
        Assert.Equal(new Vector3(Start, 0), joystick.mouseDownPos);
    }

    [Fact]
    public void WithoutTheGraphics_TheAxesStillMove_ButNothingOnScreenDoes()
    {
        joystick.useUI = false;
        // Switched on by hand, so that the joystick hiding it would show in the check at the end.
        area.GameObject.SetActive(true);
        var basePosition = root.Transform.Position;

        Press(Start);
        MoveTo(Start + new Vector2(50, 0));

        Assert.Equal(new Vector2(0.5f, 0), joystick.joystickPosition);
        Assert.Equal(basePosition, root.Transform.Position);
        Assert.Equal(Vector3.Zero, handle.Transform.LocalPosition);
        Assert.True(area.GameObject.ActiveSelf);
        Assert.Equal(["begin"], events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressOverUI_StartsNoDrag(bool byTouch)
    {
        touch = byTouch;
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<Image>();
        // The canvas centre is at (270, 480), so this offset of (0, -180) puts the button's centre
        // exactly under the press.
        button.GetComponent<RectTransform>()!.AnchoredPosition = Start - new Vector2(270, 480);

        Press(Start);
        // Moving on with the pointer still held must not start the drag late: whether it begins is
        // decided at the press.
        MoveTo(Start + new Vector2(300, 0));

        Assert.False(joystick.isActive);
        Assert.Equal(Vector3.Zero, joystick.dt);
        Assert.Empty(events);
    }

    [Fact]
    public void Disabling_HidesTheArea_AndEnablingForgetsTheDrag()
    {
        Press(Start);
        MoveTo(Start + new Vector2(50, 0));

        // Disabling in the middle of a drag hides the graphics but leaves isActive set; the drag
        // is only forgotten on enabling.
        joystick.Enabled = false;
        Assert.False(area.GameObject.ActiveSelf);
        Assert.True(joystick.isActive);

        joystick.Enabled = true;
        Assert.False(joystick.isActive);

        // The button is still down, but a held pointer without a new press does not start a drag
        // again.
        MoveTo(Start + new Vector2(100, 0));
        Assert.False(joystick.isActive);
        // Only "begin" was raised: a drag dropped by disabling and enabling gives no end event, so
        // listeners cannot count on one.
        Assert.Single(events);
    }

    [Fact]
    public void TheSceneJoystick_IsTheSingleton() => Assert.Same(joystick, SimpleUIJoystick.instance);

    [Fact]
    public void WithoutABase_ItSaysSo_AndReportsNoMovement()
    {
        // Removed before the first frame, so the joystick never runs with a base; it must log the
        // error and keep its axes at zero.
        joystick.root = null;

        Press(Start);
        MoveTo(Start + new Vector2(50, 0));

        Assert.Contains(host.Errors, e => e.Contains("no root", StringComparison.Ordinal));
        Assert.Equal(Vector2.Zero, joystick.joystickPosition);
    }

    private static RectTransform Rect(string name, Transform parent, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        return rect;
    }

    // One drag began and ended: axes back at zero, nothing active, the area hidden.
    private void AssertEndedAtRest()
    {
        Assert.Equal(["begin", "end"], events);
        Assert.Equal(Vector3.Zero, joystick.dt);
        Assert.False(joystick.isActive);
        Assert.False(area.GameObject.ActiveSelf);
    }

    private void Press(Vector2 at) => Point(at, true);

    /// <summary>
    /// For a touch this is a move only after Press; without one, the same call would begin a new
    /// touch.
    /// </summary>
    private void MoveTo(Vector2 at) => Point(at, false);

    // A touch begins or moves by the same call; the mouse is moved, and pressed when asked.
    private void Point(Vector2 at, bool press)
    {
        if (touch)
        {
            InputModule.SetTouch(Finger, at);
        }
        else if (press)
        {
            InputModule.PressMouse(at);
        }
        else
        {
            InputModule.SetMousePosition(at);
        }

        // The joystick reads input during the frame, so the effect is there to check only after
        // this step.
        host.Step();
    }

    private void Release()
    {
        if (touch)
        {
            InputModule.EndTouch(Finger);
        }
        else
        {
            InputModule.ReleaseMouse();
        }

        host.Step();
    }
}
