using System.Globalization;
using Engine;

/// <summary>
/// The menu: the level's target distance and the last ride's progress towards it, the next level once the target is
/// reached, and a ride on a tap anywhere outside the UI.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public sealed class UIMainScreen : UIBaseScreen
{
    public const string NextLevelBool = "NextLevel";
    public const string UpgradesBool = "Upgrades";

    private static readonly EngineLocal<UIMainScreen?> _instance = new();

    public Slider? levelProgressBar;
    public Text? levelProgressDistance;
    public bool isLevelCompleted;

    // Counts shows and hides, so a progress tween of a show that has since been hidden ends without effect.
    [NonSerialized]
    private int showing;

    public static UIMainScreen? instance => _instance.Value;

    public override void Show()
    {
        base.Show();
        var target = LevelManager.instance is { levels.Count: > 0 } levels ? levels.currentLevel.targetDistance : 0f;
        if (levelProgressDistance != null)
        {
            levelProgressDistance.Value = "TARGET DISTANCE: " + target.ToString("0", CultureInfo.InvariantCulture) + "m";
        }

        var farthest = RideCrashManager.farthestDistance;
        isLevelCompleted = farthest >= target;
        var progress = target > 0 ? farthest / target : 0f;
        var shown = ++showing;
        SimpleAnimation.Animate(1f, 0f, SimpleAnimation.TimeStep.SMOOTH, t => SetProgress(shown, progress * t), () => ProgressShown(shown));
        EnableButtons(true);
    }

    public override void Hide()
    {
        showing++;
        SetBool(NextLevelBool, false);
        SetBool(UpgradesBool, false);
        EnableButtons(false);
        base.Hide();
    }

    /// <summary>Steps to the next level and lets the track grow from its first length again.</summary>
    public void OnClickNextLevel()
    {
        EnableButtons(false);
        var levels = LevelManager.instance;
        if (levels)
        {
            levels!.IncrementLevel();
        }

        var track = TrackLengthUpgrade();
        if (track != null)
        {
            track.ResetLevel();
        }
        SetBool(NextLevelBool, false);
        SetBool(UpgradesBool, true);
        SimpleTimer.Create(0.5f, () =>
        {
            if (!this)
            {
                return;
            }

            EnableButtons(true);
            isLevelCompleted = false;
            UIHudScreen.SetTapToStart(true);
        });
    }

    protected override void OnWake()
    {
        _instance.Value = this;
        base.OnWake();
        GameEvents.onReset += Show;
        GameEvents.onEnterGameplay += Hide;
    }

    protected override void Update()
    {
        // The mouse or, on a touch screen, the first finger: either is the player's tap.
        if (!isLevelCompleted && GameEvents.state == GameEvents.State.MENU && PrimaryPointer.WentDown && !GameUtil.IsPointerOverUIObject())
        {
            GameEvents.EnterGameplay();
            Debug.Log("Enter gameplay");
        }
    }

    protected override void OnDestroy()
    {
        GameEvents.onReset -= Show;
        GameEvents.onEnterGameplay -= Hide;
        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }

    /// <summary>The coaster's track-length upgrade, when the scene has both.</summary>
    internal static Upgrade? TrackLengthUpgrade()
    {
        var coaster = RollercoasterManager.instance;
        return coaster ? coaster!.trackLengthUpgrade : null;
    }

    private void SetProgress(int shown, float value)
    {
        if (this && shown == showing && levelProgressBar != null)
        {
            levelProgressBar.Value = value;
        }
    }

    /// <summary>The end of a show's progress tween; nothing once that show is over, so no offer or hint comes on behind a ride.</summary>
    private void ProgressShown(int shown)
    {
        if (!this || shown != showing)
        {
            return;
        }

        SetBool(isLevelCompleted ? NextLevelBool : UpgradesBool, true);
        UIHudScreen.SetTapToStart(!isLevelCompleted);
    }

    private void SetBool(string name, bool on)
    {
        if (anim != null)
        {
            anim.SetBool(name, on);
        }
    }
}
