/*
 * Checks how a UIBaseScreen moves between shown, closing and hidden, by reading its panel, its
 * isVisible flag, its animator state and the callbacks that ran. Each test builds a screen through
 * ScreenFixtures and then moves time by hand. A default step is a quarter of a second of game
 * time, so a half-second Show or Hide clip ends after two steps, and the event at the clip's end
 * is what completes the show or hide. The callbacks write to one list, whose order shows which ran
 * and when.
 */
using Engine;
using static Game.Tests.Toolkit.Screens.ScreenFixtures;

namespace Game.Tests.Toolkit.Screens;

public sealed class UIBaseScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the engine and the list of calls
    /// start fresh every time.
    /// </summary>
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void StartHidden_WakesWithThePanelOff_AndPlaysNothing()
    {
        var screen = Screen<UIBaseScreen>();
        // Four steps last twice as long as a clip. An animator stays in "Show" or "Hide" after the
        // clip ends, so still finding "Idle" proves that neither was played.
        host.StepFrames(4);

        Assert.False(screen.panel!.ActiveSelf);
        Assert.False(screen.isVisible);
        Assert.Equal("Idle", StateOf(screen));
    }

    [Fact]
    public void StartShown_WakesWithThePanelOn_AndShowPlaying_WithNoCallbackWaiting()
    {
        var screen = Screen<CountingScreen>(startHidden: false);

        Assert.True(screen.isVisible);
        Assert.Equal("Show", StateOf(screen));
        // This runs past the clip's end at 0.5 s, where the event arrives with no callback stored.
        // That must neither log an error nor happen twice.
        host.StepFrames(4);
        Assert.Equal(1, screen.showsFinished);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ShowThenHide_GoesShownClosingHidden_AndTheHideCallbackFiresOnce()
    {
        var screen = Screen<UIBaseScreen>();

        screen.Show(() => calls.Add("shown"));
        Assert.True(screen.isVisible);
        Assert.Equal("Show", StateOf(screen));
        // Two steps of 0.25 s reach the clip's end at 0.5 s, and the event there runs the
        // callback.
        host.StepFrames(2);
        Assert.Equal(["shown"], calls);

        screen.Hide(() => calls.Add("hidden"));
        Assert.False(screen.isVisible);
        // Hide clears the flag at once but leaves the panel on while the Hide clip plays. Only the
        // clip's end turns it off.
        Assert.True(screen.panel!.ActiveSelf);
        Assert.Equal("Hide", StateOf(screen));

        host.StepFrames(6);
        Assert.False(screen.panel.ActiveSelf);
        Assert.Equal(["shown", "hidden"], calls);
    }

    [Fact]
    public void ShowDuringClosing_PlaysShow_ButStaysNotVisible_AndThePendingHideCallbackFiresAtTheNextCompletedHide()
    {
        var screen = Screen<UIBaseScreen>(startHidden: false);
        host.StepFrames(2);
        screen.Hide(() => calls.Add("hidden"));
        // One step leaves the Hide clip half done, so its end event has not come and its callback
        // is still stored.
        host.Step();

        screen.Show();
        host.StepFrames(4);
        Assert.True(screen.panel!.ActiveSelf);
        Assert.Equal("Show", StateOf(screen));
        // Show cuts the closing short and brings the animation back, but the flag stays false. The
        // interrupted clip never reaches its end event, so "hidden" goes on waiting.
        Assert.False(screen.isVisible);
        Assert.Empty(calls);

        // A Hide without a callback leaves the stored one in place, so "hidden" runs when this
        // clip ends two steps later.
        screen.Hide();
        host.StepFrames(2);
        Assert.Equal(["hidden"], calls);
        Assert.False(screen.panel.ActiveSelf);
    }

    [Fact]
    public void ACallbackStoredBeforeTheEnd_ReplacesTheOldOne_WhichNeverFires()
    {
        var screen = Screen<UIBaseScreen>();
        screen.Show(() => calls.Add("first"));
        // No step lies between the two calls, so "first" is still stored when "second" takes its
        // place. There is one slot, not a queue.
        screen.Show(() => calls.Add("second"));
        host.StepFrames(4);

        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void AHideCallbackThatHidesAgain_KeepsItsNewCallback_ForTheNextHide()
    {
        var screen = Screen<UIBaseScreen>(startHidden: false);
        screen.Hide(() =>
        {
            calls.Add("first");
            screen.Show();
            // This stores a new callback while the old one is still running. It survives only if
            // the slot is emptied before the callback is called; emptying it afterwards would lose
            // "second".
            screen.Hide(() => calls.Add("second"));
        });

        host.StepFrames(2);
        Assert.Equal(["first"], calls);
        // The second Hide began at 0.5 s, inside the first one's end event, so its own clip ends
        // at 1 s.
        host.StepFrames(2);
        Assert.Equal(["first", "second"], calls);
        Assert.False(screen.panel!.ActiveSelf);
    }

    [Fact]
    public void AShowCallbackThatShowsAgain_KeepsItsNewCallback_ForTheNextShow()
    {
        var screen = Screen<UIBaseScreen>();
        screen.Show(() =>
        {
            calls.Add("first");
            // Show has the same rule as Hide: the slot must be empty before the callback runs, or
            // this new one would be wiped. The clip also has to restart from inside its own end
            // event.
            screen.Show(() => calls.Add("second"));
        });

        host.StepFrames(2);
        Assert.Equal(["first"], calls);
        host.StepFrames(2);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void WithoutAnAnimator_ShowActivates_AndHideDeactivatesAtOnce_RunningItsCallback()
    {
        var screen = Screen<UIBaseScreen>(animated: false);
        screen.Show(() => calls.Add("shown"));
        Assert.True(screen.isVisible);

        screen.Hide(() => calls.Add("hidden"));
        Assert.False(screen.panel!.ActiveSelf);
        // Without an animator no end event comes to run the callback given to Show, so only the
        // one that Hide runs itself is in the list.
        Assert.Equal(["hidden"], calls);

        // A second round without callbacks shows that the earlier one was dropped after its run.
        screen.Show();
        screen.Hide();
        Assert.False(screen.panel.ActiveSelf);
        Assert.Equal(["hidden"], calls);
    }

    [Fact]
    public void HideInstant_TurnsThePanelOffAtOnce_PlaysIdle_AndKeepsTheFlagAndTheCallbacks()
    {
        var screen = Screen<UIBaseScreen>(startHidden: false);
        host.StepFrames(2);
        screen.Hide(() => calls.Add("hidden"));

        // Playing Idle cuts off the Hide clip that has just begun, so its end event never comes
        // and "hidden" stays stored through the next four steps.
        screen.HideInstant();
        Assert.False(screen.panel!.ActiveSelf);
        Assert.Equal("Idle", StateOf(screen));
        host.StepFrames(4);
        Assert.Empty(calls);

        // HideInstant does not end the closing, so Show leaves the flag false here, just as it
        // does when it interrupts a Hide clip.
        screen.Show();
        Assert.False(screen.isVisible);
        screen.Hide();
        host.StepFrames(2);
        Assert.Equal(["hidden"], calls);
    }

    [Fact]
    public void Buttons_AreThoseActiveAtWake_EvenUnderAPanelThatStartHiddenTurnsOff()
    {
        Button? inPanel = null, inactive = null;
        // setUp runs before the screen wakes, so both buttons are already in place when the screen
        // collects its own. "Off" stays inactive by itself after the screen's object is turned on.
        var screen = Screen<UIBaseScreen>(setUp: s =>
        {
            inPanel = NewButton("InPanel", s.panel!.Transform);
            var off = new GameObject("Off");
            off.Transform.SetParent(s.Transform, false);
            off.SetActive(false);
            inactive = NewButton("Inactive", off.Transform);
        });

        screen.EnableButtons(false);
        Assert.False(inPanel!.Interactable);
        Assert.True(inactive!.Interactable);

        screen.EnableButtons(true);
        Assert.True(inPanel.Interactable);
    }

    [Fact]
    public void Objects_ListsEnabledScreensInTheOrderEnabled()
    {
        var a = Screen<UIBaseScreen>();
        var b = Screen<UIBaseScreen>();
        Assert.Equal([a, b], UIBaseScreen.objects);

        a.GameObject.SetActive(false);
        Assert.Equal([b], UIBaseScreen.objects);
        // Disabling removed the screen from the list and enabling adds it at the end, so it does
        // not get its old place back.
        a.GameObject.SetActive(true);
        Assert.Equal([b, a], UIBaseScreen.objects);
    }

    [Fact]
    public void ScreenEx_SwitchesItsObjectsOnShowAndAtTheEndOfHide_NotOnShowWithCallbackOrHideInstant()
    {
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var screen = Screen<UIBaseScreenEx>(setUp: s =>
        {
            s.sceneObjects.Add(on);
            s.inverseSceneObjects.Add(off);
        });
        // Both objects were created active, so waking hidden has already put the hidden state on
        // them: scene objects off, inverse ones on.
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        screen.Show(() => { });
        Assert.False(on.ActiveSelf);

        screen.Show();
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        screen.HideInstant();
        Assert.True(on.ActiveSelf);

        screen.Show();
        // The objects switch back when the Hide clip ends, not at the call, hence the two steps
        // before the checks.
        screen.Hide();
        host.StepFrames(2);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }

    private static Button NewButton(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private sealed class CountingScreen : UIBaseScreen
    {
        public int showsFinished;

        /// <summary>
        /// Counts the end events and then calls the base, which still has to complete the show.
        /// </summary>
        public override void OnShowAnimationFinished()
        {
            showsFinished++;
            base.OnShowAnimationFinished();
        }
    }
}
