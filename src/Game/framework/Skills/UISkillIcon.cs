using Engine;
using Tolm.Core;

namespace Tolm.UI;

/// <summary>
/// A skill's cast button: its icon, a cooldown fill with the time left, a duration fill, a locked overlay and objects
/// shown while the skill is active or cooling down.
/// </summary>
/// <remarks>Main thread only. It listens to one skill at a time, from <see cref="Refresh"/> until the next one or its destruction.</remarks>
public class UISkillIcon : Behaviour, ISkillDisplay
{
    public Image? durationFill;

    public Image? cooldownFill;

    public Image? icon;

    public Text? timer;

    public GameObject? lockedOverlay;

    public Text? levelLock;

    public GameObject? activateDuringSkillDuration;

    public GameObject? activateDuringSkillCooldown;

    [NonSerialized]
    public Skill? skill;

    public bool selected;

    [NonSerialized]
    private Skill? subscribed;

    [NonSerialized]
    private Action? cast;

    [NonSerialized]
    private Action? finish;

    [NonSerialized]
    private Action? ready;

    public bool isSelected => selected;

    /// <summary>Shows the skill (or, with none, an empty slot) and follows its casts from now on.</summary>
    public void Refresh(Skill? skill)
    {
        Unsubscribe();
        this.skill = skill;
        SetFill(durationFill, 0);
        SetFill(cooldownFill, 0);
        SetText(timer, "");
        SetActive(activateDuringSkillDuration, false);
        SetActive(activateDuringSkillCooldown, false);
        if (skill == null)
        {
            if (icon != null)
            {
                icon.Enabled = false;
            }

            SetFill(durationFill, 1);
            return;
        }

        if (icon != null)
        {
            icon.Enabled = true;
            icon.Sprite = skill.icon;
        }

        SetActive(lockedOverlay, skill.isLocked);
        SetText(levelLock, skill.levelLock.ToString(System.Globalization.CultureInfo.CurrentCulture));
        cast ??= OnCast;
        finish ??= OnFinish;
        ready ??= OnReady;
        skill.onCast += cast;
        skill.onFinish += finish;
        skill.onReady += ready;
        subscribed = skill;
    }

    /// <summary>The cooldown left as minutes and seconds ("1:05"); empty while the skill is ready.</summary>
    public string GetTimeLeftString()
    {
        if (skill == null || skill.isReady)
        {
            return "";
        }

        // Whole minutes, so an hour-long cooldown reads 60:00 rather than wrapping to 0:00.
        var left = TimeSpan.FromSeconds(skill.cooldownSecondsLeft);
        return string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:D1}:{1:D2}", (int)left.TotalMinutes, left.Seconds);
    }

    /// <summary>Casts the shown skill unless it is locked; bound to the button.</summary>
    public void Cast()
    {
        if (lockedOverlay != null && lockedOverlay.ActiveSelf)
        {
            return;
        }

        if (skill != null)
        {
            skill.Cast();
        }
    }

    public void Select(bool selected) => this.selected = selected;

    protected override void Update()
    {
        if (skill == null)
        {
            return;
        }

        if (skill.isReady)
        {
            SetFill(cooldownFill, 0);
            SetText(timer, "");
        }
        else
        {
            SetFill(cooldownFill, 1 - skill.cooldownDt);
            SetText(timer, GetTimeLeftString());
        }

        if (skill.isActive)
        {
            SetFill(durationFill, 1 - skill.durationDt);
        }
        else if (durationFill != null && durationFill.FillAmount > 0)
        {
            durationFill.FillAmount = 0;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private static void SetFill(Image? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = amount;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target != null)
        {
            target.SetActive(active);
        }
    }

    private void OnCast()
    {
        if (Alive())
        {
            SetActive(activateDuringSkillDuration, true);
            SetActive(activateDuringSkillCooldown, true);
        }
    }

    private void OnFinish()
    {
        if (Alive())
        {
            SetActive(activateDuringSkillDuration, false);
        }
    }

    private void OnReady()
    {
        if (Alive())
        {
            SetActive(activateDuringSkillCooldown, false);
        }
    }

    // A notice can reach an icon destroyed earlier in the frame; it lets go of the skill then.
    private bool Alive()
    {
        if (!IsDestroyed)
        {
            return true;
        }

        Unsubscribe();
        return false;
    }

    private void Unsubscribe()
    {
        if (!ReferenceEquals(subscribed, null))
        {
            subscribed.onCast -= cast;
            subscribed.onFinish -= finish;
            subscribed.onReady -= ready;
            subscribed = null;
        }
    }
}
