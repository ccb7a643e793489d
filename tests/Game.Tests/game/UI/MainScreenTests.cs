/*
 * Tests the main menu screen together with the HUD animator, the speed label and the height label.
 * Scene builds two levels with targets of 80 and 120, a coaster manager and both screens, then
 * steps frames until the menu has settled; tests that use the screen fields must call it first.
 * The tests then click, tap or change an upgrade, and read the outcome from animator bools, label
 * texts and the shared GameEvents state.
 */
using System.Text;
using Engine;
using Game.Tests.Toolkit.Input;

namespace Game.Tests.Game.UI;

public sealed class MainScreenTests : IDisposable
{
    private readonly TestEngine host = new();
    private UIMainScreen main = null!;
    private Animator mainAnim = null!;
    private Animator hudAnim = null!;
    private RollercoasterManager coaster = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The bar is farthest distance over the target of 80: 40 gives 0.5, and 100 is held at 1. 79.6
    /// fills 0.995 of the bar yet does not complete the level, so completion must not come from a
    /// rounded value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(40f, 0.5f, false)]
    [InlineData(79.6f, 0.995f, false)]
    [InlineData(80f, 1f, true)]
    [InlineData(100f, 1f, true)]
    public void AtTheEndOfItsTween_TheMenuOffersTheNextLevel_OnlyWhenTheTargetIsReached(float farthest, float bar, bool reached)
    {
        Scene(farthest);

        Assert.Equal("TARGET DISTANCE: 80m", main.levelProgressDistance!.Value);
        Assert.Equal(reached, main.isLevelCompleted);
        Assert.Equal((reached, !reached, !reached), (mainAnim.GetBool("NextLevel"), mainAnim.GetBool("Upgrades"), hudAnim.GetBool("TapToStart")));
        Assert.Equal(bar, main.levelProgressBar!.Value, 3);
        Assert.False(hudAnim.GetBool("Speed"));
    }

    /// <summary>
    /// The first row meets all three conditions and rides; the other rows each break one of them,
    /// so a failure points to the condition that was lost.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void ATap_StartsARide_OnlyOnAnOpenLevel_OutsideTheUI_InTheMenu(bool completed, bool overUI, bool inMenu, bool rides)
    {
        Scene(completed ? 90f : 10f);
        if (overUI)
        {
            PointerFixture.CoverWithUI();
        }

        // Playing and then finishing a level is how the game leaves the menu here, so the tap
        // lands in the complete state.
        if (!inMenu)
        {
            GameEvents.EnterGameplay();
            GameEvents.EnterLevelComplete(GameEvents.FinishState.WIN);
        }

        // Taken just before the tap, so a refused tap has to leave the state as it was, whether
        // that is the menu or the complete state.
        var before = GameEvents.state;
        new PointerFixture(host).Press(300, 300);

        Assert.Equal(rides ? GameEvents.State.PLAYING : before, GameEvents.state);
        Assert.Equal(rides, host.Log.Entries.Any(e => e.Message == "Enter gameplay"));
        if (rides)
        {
            Assert.Equal((false, false, true), (mainAnim.GetBool("Upgrades"), hudAnim.GetBool("TapToStart"), hudAnim.GetBool("Speed")));
        }
    }

    /// <summary>
    /// The level index, the track upgrade and the menu's bools change within the click itself,
    /// while isLevelCompleted and the tap hint follow some frames later. The old distance of 200
    /// would also pass level B's target of 120, so an open level B shows that it no longer counts.
    /// </summary>
    [Fact]
    public void TheNextLevel_ResetsTheTrack_AndAfterHalfASecond_OpensTheNewLevelWithTheTapHint()
    {
        Scene(200f);
        main.OnClickNextLevel();

        Assert.Equal(1, LevelManager.instance!.levelIndex);
        Assert.Equal(0, coaster.trackLengthUpgrade!.level);
        Assert.Equal((false, true), (mainAnim.GetBool("NextLevel"), mainAnim.GetBool("Upgrades")));
        host.Step();
        Assert.True(main.isLevelCompleted);

        host.StepFrames(2);
        Assert.False(main.isLevelCompleted);
        Assert.True(hudAnim.GetBool("TapToStart"));
        host.StepFrames(4);
        Assert.Equal((false, true, true), (mainAnim.GetBool("NextLevel"), mainAnim.GetBool("Upgrades"), hudAnim.GetBool("TapToStart")));
        Assert.Equal("TARGET DISTANCE: 120m", main.levelProgressDistance!.Value);
    }

    /// <summary>
    /// Doubling comes before rounding: 12.25 becomes 24.5 and shows 24, 12.75 becomes 25.5 and
    /// shows 26, and 30.3 becomes 60.6 and shows 61.
    /// </summary>
    [Theory]
    [InlineData(12.25f, "SPEED: 24km/h")]
    [InlineData(12.75f, "SPEED: 26km/h")]
    [InlineData(0f, "SPEED: 0km/h")]
    [InlineData(30.3f, "SPEED: 61km/h")]
    public void TheSpeedLabel_ShowsTwiceTheSpeed_HalvesToEven(float speed, string text) =>
        Assert.Equal(text, UISpeedLabel.Format(new StringBuilder(), speed));

    [Theory]
    [InlineData(0, "HEIGHT: 25m")]
    [InlineData(3, "HEIGHT: 100m")]
    public void TheHeightLabel_Shows25MetresPerDownhill_AndFollowsTheLevel(int level, string text)
    {
        Scene(0f, track: level);
        var label = new GameObject("Height").AddComponent<UIHeightLabel>();
        label.label = new GameObject("Text").AddComponent<Text>();
        host.Step();
        Assert.Equal(text, label.label.Value);

        // No frame is stepped before the next check, so the label has to follow the upgrade's
        // change at once. Level 3 goes from 100m to 25 × 3 + 50 = 125m.
        coaster.trackLengthUpgrade!.SetLevel(level + 1);
        Assert.Equal("HEIGHT: " + ((25 * level) + 50) + "m", label.label.Value);
    }

    private void Scene(float farthest, int track = 2)
    {
        RideCrashManager.farthestDistance = farthest;
        var levels = new GameObject("Levels");
        // The object stays inactive until its level list is filled, so the manager does not wake
        // with an empty list.
        levels.SetActive(false);
        var manager = levels.AddComponent<LevelManager>();
        manager.levels.AddRange([new LevelManager.Level { name = "A", targetDistance = 80 }, new LevelManager.Level { name = "B", targetDistance = 120 }]);
        levels.SetActive(true);
        coaster = CoasterFixture.Manager(track: track);
        (main, mainAnim) = Screen<UIMainScreen>("NextLevel", "Upgrades");
        // The bar and the target text are set after the screen is activated but before any frame
        // is stepped, because the menu writes to them during the frames below.
        main.levelProgressBar = new GameObject("Bar").AddComponent<Slider>();
        main.levelProgressDistance = new GameObject("Target").AddComponent<Text>();
        (_, hudAnim) = Screen<UIHudScreen>("TapToStart", "Speed");
        host.StepFrames(6);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
    }

    /// <summary>
    /// Makes a screen of the given type with a panel and an animator that knows the named bools.
    /// The object is inactive while it is put together, so the screen wakes with its panel and
    /// controller in place.
    /// </summary>
    private static (T Screen, Animator Anim) Screen<T>(params string[] bools)
        where T : UIBaseScreen
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var controller = new AnimatorController();
        foreach (var name in bools)
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }

        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(go.Transform, false);
        var screen = go.AddComponent<T>();
        screen.panel = panel;
        go.SetActive(true);
        return (screen, anim);
    }
}
