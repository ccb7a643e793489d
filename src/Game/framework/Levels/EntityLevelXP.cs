using Engine;

namespace Tolm.Core;

/// <summary>
/// The level and experience module: experience gathers towards a threshold that doubles with every level; reaching it
/// raises the level by one and starts the experience again from zero, dropping what lay beyond the threshold.
/// </summary>
/// <remarks>Main thread only. Every change rewrites the owner's record at once; loading raises nothing and saves nothing.</remarks>
public class EntityLevelXP : EntityModule
{
    /// <summary>The experience gathered towards the next level.</summary>
    public double xp;

    /// <summary>The current level, from 0.</summary>
    public int level;

    /// <summary>Experience was added or set, unless the change was asked to stay quiet.</summary>
    public event Action? onXPChanged;

    /// <summary>The level rose by one; <see cref="xp"/> still holds the experience from before the call.</summary>
    public event Action? onLevelUp;

    public override string saveKey => "levelxp";

    /// <summary>The experience needed to leave the current level: 10 × 2^level, in single precision.</summary>
    public virtual double xp2l => 10f * MathF.Pow(2f, level);

    public virtual bool WillLevelUp(double addXP) => xp2l <= xp + addXP;

    /// <summary>
    /// Adds experience and rises at most one level; experience beyond the threshold is lost. Saves the owner.
    /// <see cref="onLevelUp"/> is raised even when <paramref name="surpressEvent"/> quiets <see cref="onXPChanged"/>.
    /// </summary>
    /// <returns>Whether the level rose.</returns>
    public virtual bool AddXP(double amt, bool surpressEvent = false)
    {
        var total = xp + amt;
        var levelledUp = xp2l <= total;
        if (levelledUp)
        {
            level++;
            onLevelUp?.Invoke();
            total = 0;
        }

        xp = total;
        owner.Save();
        if (!surpressEvent)
        {
            onXPChanged?.Invoke();
        }

        return levelledUp;
    }

    /// <summary>Sets the experience without testing for a level; saves the owner.</summary>
    public virtual void SetXP(double amt, bool surpressEvent = false)
    {
        xp = amt;
        owner.Save();
        if (!surpressEvent)
        {
            onXPChanged?.Invoke();
        }
    }

    public virtual bool HasLevel(int lvl) => level >= lvl;

    public override JSONNode SerializeJSON() => new JSONObject { ["level"] = level, ["xp"] = xp };

    /// <summary>
    /// Takes whichever of "level" and "xp" the record holds; an absent key leaves its field as it is. A negative level
    /// reads as 0 with a warning and a level of the wrong type throws <see cref="FormatException"/> (the record is
    /// unreadable); experience that is no usable amount is refused with an error and the field kept.
    /// </summary>
    public override void DeserializeJSON(JSONNode data)
    {
        var loaded = data.HasKey("level") ? StoredLevel.Read(data["level"], "\"" + saveKey + "\"", int.MaxValue) : level;
        if (data.HasKey("xp"))
        {
            var stored = StoredAmount.Read(data["xp"], "xp");
            if (StoredAmount.IsUsable(stored, data["xp"], "xp"))
            {
                xp = stored;
            }
        }

        level = loaded;
    }
}
