/*
 * Checks GameUtil's test for a pointer over the UI by swapping in a FakeSource that answers from
 * the case's values. The mouse counts whenever it is over the UI, while a touch counts only if the
 * first one is both beginning and over it.
 */
namespace Game.Tests.Toolkit.Utilities;

public sealed class PointerOverUITests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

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

    private sealed class FakeSource(bool mouseOver, int touches, bool began, bool touchOver) : IUIPointerSource
    {
        private const int FingerId = 7;

        public int touchCount => touches;

        public bool IsPointerOverUI(int pointerId) => pointerId == IUIPointerSource.MousePointerId ? mouseOver : pointerId == FingerId && touchOver;

        /// <summary>
        /// Later touches always report a beginning but carry ids that are never over the UI, so the
        /// two-touch case passes only if index 0 is examined.
        /// </summary>
        public (int fingerId, bool began) GetTouch(int index) => index == 0 ? (FingerId, began) : (FingerId + index, true);
    }
}
