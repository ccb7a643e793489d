using System.Globalization;
using Engine;
using Tolm.Core;

namespace Tolm.UI;

/// <summary>A skill's details panel: name, description, cooldown, duration, effects and icon; missing widgets are skipped.</summary>
public class UISkillDisplay : Behaviour, ISkillDisplay
{
    public Image? icon;

    public Text? name;

    public Text? description;

    public Text? cooldown;

    public Text? duration;

    public Text? effects;

    /// <summary>Shows the skill as it is now; it does not follow later changes.</summary>
    public void Refresh(Skill? skill)
    {
        if (skill == null)
        {
            return;
        }

        Set(name, skill.name ?? "");
        Set(description, skill.description ?? "");
        Set(cooldown, StoredText.Format(skill.cooldownTime, CultureInfo.CurrentCulture) + "s Cooldown");
        Set(duration, skill.duration > 0 ? StoredText.Format(skill.duration, CultureInfo.CurrentCulture) + "s Duration" : "Instant");
        Set(effects, skill.stats.GetCompleteAffectString());
        if (icon != null)
        {
            icon.Sprite = skill.icon;
        }
    }

    private static void Set(Text? widget, string value)
    {
        if (widget != null)
        {
            widget.Value = value;
        }
    }
}
