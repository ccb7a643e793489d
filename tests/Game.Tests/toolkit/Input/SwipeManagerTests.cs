/*
 * Drives the two swipe managers with a simulated pointer and checks the values they pass to
 * onSwipe. xUnit builds a new instance for each test, so the engine, the pointer and the swipes
 * list start fresh. The tests subscribe swipes.Add before pressing, because the press itself
 * already reports a 0 from the delta manager. That manager reports the drag as a fraction of its
 * threshold, while the simple one reports one fraction of the screen.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Input;

public sealed class SwipeManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly PointerFixture pointer;
    private readonly List<float> swipes = [];

    public SwipeManagerTests()
    {
        pointer = new PointerFixture(host);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Delta_ReportsTheDragOverTheThreshold_EveryFrame_UntilItPassesIt()
    {
        var swiper = new GameObject("Swipe").AddComponent<DeltaSwipeManager>();
        swiper.onSwipe += swipes.Add;

        pointer.Press(500, 400);
        Assert.True(swiper.isSwiping);
        pointer.MoveTo(475, 400);
        pointer.MoveTo(449, 400);
        Assert.False(swiper.isSwiping);
        pointer.MoveTo(300, 400);
        pointer.MoveTo(600, 400);

        // With a 50-pixel threshold, 25 pixels left gives -0.5 and 51 pixels gives -1.02, held to
        // -1. Passing the threshold ends the drag, so the moves to 300 and 600 add nothing
        // although the pointer is still down.
        Assert.Equal([0f, -0.5f, -1f], swipes);
    }

    [Fact]
    public void Delta_Vertical_MeasuresAgainstTheScreenHeight()
    {
        var swiper = new GameObject("Swipe").AddComponent<DeltaSwipeManager>();
        swiper.swipeType = DeltaSwipeManager.Swipe.VERTICAL;
        swiper.swipeThreshhold = 0.1f;
        swiper.onSwipe += swipes.Add;

        pointer.Press(500, 400);
        pointer.MoveTo(900, 440);

        // 40 pixels up gives 0.5, so the full threshold is 80 pixels, a tenth of an 800-pixel
        // height. The 400 pixels moved sideways do not count.
        Assert.Equal([0f, 0.5f], swipes);
    }

    [Fact]
    public void Delta_AReleaseEndsTheDrag_AndANewPressStartsAnother()
    {
        var swiper = new GameObject("Swipe").AddComponent<DeltaSwipeManager>();
        swiper.onSwipe += swipes.Add;

        pointer.Press(500, 400);
        pointer.MoveTo(510, 400);
        pointer.Release();
        pointer.MoveTo(100, 400);
        pointer.Press(100, 400);
        pointer.MoveTo(120, 400);

        // The second press measures from its own start at 100, so 20 pixels give 0.4; the move
        // made between the presses adds no entry.
        Assert.Equal([0f, 0.2f, 0f, 0.4f], swipes, new FloatComparer());
    }

    [Fact]
    public void Simple_ASlowDragThatNeverPassesTheThreshold_RaisesNothing()
    {
        var swiper = new GameObject("Swipe").AddComponent<SimpleSwipeManager>();
        swiper.onSwipe += swipes.Add;

        pointer.Press(500, 400);
        for (var x = 500; x <= 550; x += 10)
        {
            pointer.MoveTo(x, 400);
        }

        pointer.Release();
        pointer.MoveTo(700, 400);

        Assert.Empty(swipes);
    }

    [Fact]
    public void Simple_PassingTheThreshold_RaisesTheScreenFractionOnce()
    {
        var swiper = new GameObject("Swipe").AddComponent<SimpleSwipeManager>();
        swiper.onSwipe += swipes.Add;

        pointer.Press(500, 400);
        pointer.MoveTo(570, 400);
        pointer.MoveTo(900, 400);

        // 70 pixels of a 1000-pixel width is 0.07.
        Assert.Equal([0.07f], swipes, new FloatComparer());
        Assert.False(swiper.mouseDown);
    }

    [Fact]
    public void PressOverUI_IsIgnored()
    {
        var delta = new GameObject("Delta").AddComponent<DeltaSwipeManager>();
        var simple = new GameObject("Simple").AddComponent<SimpleSwipeManager>();
        delta.onSwipe += swipes.Add;
        simple.onSwipe += swipes.Add;
        PointerFixture.CoverWithUI();

        pointer.Press(500, 400);
        pointer.MoveTo(900, 400);

        Assert.Empty(swipes);
        Assert.False(delta.isSwiping);
    }

    [Fact]
    public void TheFirstTouch_DrivesTheSwipe_LikeTheMouse()
    {
        var swiper = new GameObject("Swipe").AddComponent<DeltaSwipeManager>();
        swiper.onSwipe += swipes.Add;

        pointer.Input.SetTouch(3, new Vector2(500, 400));
        host.Step();
        pointer.Input.SetTouch(3, new Vector2(525, 400));
        host.Step();
        // Lifting the finger adds no entry, and touch 4 then starts a new drag at 0 despite its
        // different id.
        pointer.Input.EndTouch(3);
        host.Step();
        pointer.Input.SetTouch(4, new Vector2(700, 400));
        host.Step();

        Assert.Equal([0f, 0.5f, 0f], swipes);
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
