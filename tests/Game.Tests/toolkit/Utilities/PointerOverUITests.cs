/*
 * Checks when GameUtil.IsPointerOverUIObject reports a pointer over the UI. The question goes
 * through the static GameUtil.uiPointerSource, so the table test swaps in a FakeSource with fixed
 * answers, while the others leave the engine's source in place. The frame-by-frame test feeds
 * touches and a mouse position into the input module and lets a PointerProbe ask once per frame.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Utilities;

public sealed class PointerOverUITests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The mouse being over the UI is enough alone. Otherwise a touch must both have just begun and
    /// be over the UI; either one without the other gives false.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false, false, true)]
    [InlineData(false, 0, false, false, false)]
    [InlineData(false, 1, true, true, true)]
    [InlineData(false, 1, false, true, false)]
    [InlineData(false, 1, true, false, false)]
    [InlineData(false, 2, true, true, true)]
    [InlineData(true, 1, false, false, true)]
    public void PointerTest_CountsTheMouse_OrAFirstTouchAtTheMomentItBeginsOverUI(bool mouseOver, int touches, bool began, bool touchOver, bool expected)
    {
        GameUtil.uiPointerSource = new FakeSource(mouseOver, touches, began, touchOver);

        Assert.Equal(expected, GameUtil.IsPointerOverUIObject());
    }

    [Fact]
    public void WithoutAnEventSystem_NothingIsOverUI() => Assert.False(GameUtil.IsPointerOverUIObject());

    [Fact]
    public void WithTheEnginesEventSystem_ATouchCountsWhenItBeginsOverAButton_NotWhileItMovesOverOne()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var input = host.Engine.Module<InputModule>();
        var onButton = new Vector2(270, 480);
        var seen = new List<bool>();
        // The probe asks from Update, while the frame's touch state is current, and adds one entry
        // per step.
        new GameObject("FrameProbe").AddComponent<PointerProbe>().seen = seen;

        // Frame by frame: finger 2 begins off the button, slides onto it, then lifts, giving three
        // times false. Finger 3 begins on the button and gives true, and last the mouse resting
        // there gives true.
        input.SetTouch(2, new Vector2(20, 20));
        host.Step();
        input.SetTouch(2, onButton);
        host.Step();
        input.EndTouch(2);
        host.Step();
        input.SetTouch(3, onButton);
        host.Step();
        input.EndTouch(3);
        input.SetMousePosition(onButton);
        host.Step();

        Assert.Equal([false, false, false, true, true], seen);
    }

    /// <summary>
    /// The source is static, so a fake left behind by another test would show up here.
    /// </summary>
    [Fact]
    public void WithoutASourceSet_TheEnginesEventSystemAnswers() => Assert.IsType<EventSystemPointerSource>(GameUtil.uiPointerSource);

    private sealed class PointerProbe : Behaviour
    {
        public List<bool> seen = [];

        protected override void Update() => seen.Add(GameUtil.IsPointerOverUIObject());
    }

    private sealed class FakeSource(bool mouseOver, int touches, bool began, bool touchOver) : IUIPointerSource
    {
        /// <summary>
        /// The id differs from the touch's index 0, so code that passed the index instead of the
        /// finger id would get false.
        /// </summary>
        private const int FingerId = 7;

        public int touchCount => touches;

        public bool IsPointerOverUI(int pointerId) => pointerId == IUIPointerSource.MousePointerId ? mouseOver : pointerId == FingerId && touchOver;

        /// <summary>
        /// Later touches always report that they began, but under ids that are never over the UI.
        /// </summary>
        public (int fingerId, bool began) GetTouch(int index) => index == 0 ? (FingerId, began) : (FingerId + index, true);
    }
}
