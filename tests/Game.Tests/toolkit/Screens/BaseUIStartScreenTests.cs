/*
 * Checks a start screen driven by the game events: entering reset shows it, and its start button
 * enters gameplay, which hides it. A hand pointer comes on 5 s after the show animation has ended.
 * The tests step the host at 0.25 s a frame, and two steps are enough to finish a show or a hide.
 */
using Engine;
using Tolm.UI;
using static Game.Tests.Toolkit.Screens.ScreenFixtures;

namespace Game.Tests.Toolkit.Screens;

public sealed class BaseUIStartScreenTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Reset_ShowsTheScreen_AndEnteringGameplay_HidesIt()
    {
        var screen = NewScreen();

        GameEvents.EnterReset();
        Assert.True(screen.isVisible);
        Assert.Equal("Show", StateOf(screen));
        host.StepFrames(2);

        screen.OnClickStart();
        Assert.Equal(GameEvents.State.PLAYING, GameEvents.state);
        Assert.Equal("Hide", StateOf(screen));
        host.StepFrames(2);
        Assert.False(screen.panel!.ActiveSelf);
    }

    [Fact]
    public void HandPointer_IsOffOnWakeAndOnShow_AndComesOn5sAfterTheShowEnded()
    {
        var screen = NewScreen();
        Assert.False(screen.handPointer!.ActiveSelf);

        GameEvents.EnterReset();
        host.StepFrames(2);
        // 19 steps are 4.75 s after the show ended, just short of the delay; two more make 5.25 s.
        host.StepFrames(19);
        Assert.False(screen.handPointer.ActiveSelf);
        host.StepFrames(2);
        Assert.True(screen.handPointer.ActiveSelf);

        // Showing again switches the pointer off at once, before any step.
        screen.Show();
        Assert.False(screen.handPointer.ActiveSelf);
    }

    [Fact]
    public void StartWithin5sOfTheShowEnd_HidesTheScreen_ButThePointerStillComesOn()
    {
        var screen = NewScreen();
        GameEvents.EnterReset();
        host.StepFrames(2);

        screen.OnClickStart();
        // The show had ended, so the pointer was already scheduled, and hiding the screen does not
        // cancel that. 22 steps are 5.5 s, enough for it to come on.
        host.StepFrames(22);

        Assert.False(screen.panel!.ActiveSelf);
        Assert.True(screen.handPointer!.ActiveSelf);
    }

    [Fact]
    public void StartBeforeTheShowEnds_InterruptsIt_SoNoPointerIsScheduled()
    {
        var screen = NewScreen();
        GameEvents.EnterReset();
        // One step leaves the show unfinished. The pointer is scheduled only when the show ends,
        // so interrupting it means 30 steps, or 7.5 s, bring none.
        host.Step();

        screen.OnClickStart();
        host.StepFrames(30);

        Assert.False(screen.handPointer!.ActiveSelf);
    }

    [Fact]
    public void ADestroyedStartScreen_IsNeverCalledByTheGameEvents()
    {
        var screen = NewScreen();
        Destroy(screen.GameObject);
        host.Step();

        GameEvents.EnterReset();
        GameEvents.EnterGameplay();
        host.StepFrames(4);

        // The counters catch a call even if it would have had no visible effect on the destroyed
        // screen.
        Assert.Equal(0, screen.shows);
        Assert.Equal(0, screen.hides);
        Assert.Empty(host.Errors);
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);

    private static CountingStartScreen NewScreen() =>
        Screen<CountingStartScreen>(setUp: s =>
        {
            s.handPointer = new GameObject("Hand");
            s.handPointer.Transform.SetParent(s.Transform, false);
        });

    /// <summary>
    /// Counts each call before passing it on, so the screen still behaves as the base class does.
    /// </summary>
    private sealed class CountingStartScreen : BaseUIStartScreen
    {
        public int shows;
        public int hides;

        public override void Show()
        {
            shows++;
            base.Show();
        }

        public override void Hide()
        {
            hides++;
            base.Hide();
        }
    }
}
