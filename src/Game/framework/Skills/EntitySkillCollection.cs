using Engine;
using Tolm.Components;

namespace Tolm.Core;

/// <summary>
/// The skills module: a character's skills by slot, saved under "skills", with the summed stats of the skills active
/// now in <see cref="stats"/>, which the character combines into its own.
/// </summary>
/// <remarks>
/// <para>Main thread only. The module listens to every skill it holds, from adding or loading until removal.</para>
/// <para>
/// Default skills go into empty slots when the module initialises, before the owner has loaded. A load then replaces the
/// list by the stored skills, without saving, and puts the defaults back only into slots the record leaves empty, so a
/// reload never duplicates a skill.
/// </para>
/// </remarks>
public partial class EntitySkillCollection : EntityModule
{
    /// <summary>Skills placed in empty slots when the module initialises.</summary>
    public List<SavedSkill> defaultSkills = [];

    /// <summary>The skills in order of addition.</summary>
    [NonSerialized]
    public List<SavedSkill> list = [];

    /// <summary>The summed stats of the active skills.</summary>
    [NonSerialized]
    public StatCollection stats = new();

    [NonSerialized]
    private Action? skillCast;

    [NonSerialized]
    private Action? skillFinished;

    [NonSerialized]
    private Action? skillReady;

    /// <summary>The list changed.</summary>
    public event Action? onCollectionChanged;

    public override string saveKey => "skills";

    /// <summary>The owning character's combined stats; this module's own when the owner is no character.</summary>
    public virtual IReadableStatCollection ownerStats
    {
        get
        {
            var entity = owner;
            return entity != null && entity is BaseCharacter character ? character.combinedStats : stats;
        }
    }

    public override void Initialize(Entity entity)
    {
        base.Initialize(entity);
        foreach (var entry in DefaultsForEmptySlots())
        {
            AddSkill(entry.skill.type, entry.slotID);
        }
    }

    public bool IsSlotEmpty(int slotID) => !list.Exists(e => e.slotID == slotID);

    /// <summary>Adds a new copy of the skill with this id; an id the database does not hold adds nothing.</summary>
    public void AddSkill(string? id, int slotID)
    {
        var skill = SkillDatabase.CreateInstance(id);
        if (skill == null)
        {
            Debug.LogWarning("No skill with id '" + id + "' to add", this);
            return;
        }

        AddSkill(skill, slotID);
    }

    /// <summary>Appends the skill, even to an occupied slot, listens to it and saves the owner.</summary>
    public void AddSkill(Skill skill, int slotID)
    {
        ArgumentNullException.ThrowIfNull(skill);
        Hold(skill, slotID);
        onCollectionChanged?.Invoke();
        owner.Save();
    }

    /// <summary>The first held skill with this id; nothing when none is held.</summary>
    public Skill? GetSkill(string? id) => list.Find(e => e.skill.type == id)?.skill;

    /// <summary>The skill when the module holds that very copy; nothing otherwise.</summary>
    public Skill? GetSkill(Skill skill) => list.Find(e => e.skill == skill)?.skill;

    /// <summary>Removes every entry in this slot.</summary>
    public void RemoveSkill(int slotID) => Remove(e => e.slotID == slotID);

    /// <summary>Removes every entry holding this copy.</summary>
    public void RemoveSkill(Skill skill) => Remove(e => e.skill == skill);

    /// <summary>Sums the stats of the active skills in list order, raising the change event once.</summary>
    public void UpdateStats()
    {
        stats.Clear(false);
        foreach (var entry in list)
        {
            if (entry.skill.isActive)
            {
                stats.Combine(entry.skill.stats, false);
            }
        }

        stats.RaiseCollectionChanged();
    }

    public void OnSkillCast() => UpdateStats();

    public void OnSkillFinishedCasting() => UpdateStats();

    public void OnSkillFinishedCooldown()
    {
    }

    public override JSONNode SerializeJSON()
    {
        var entries = new JSONArray();
        foreach (var entry in list)
        {
            entries.Add(new JSONObject { ["skill"] = entry.skill.type, ["slot"] = entry.slotID });
        }

        return new JSONObject { ["list"] = entries };
    }

    /// <summary>
    /// Replaces the list by the stored skills, then fills slots left empty from the defaults; saves nothing. A record
    /// without "list" changes nothing, and a stored id the database no longer holds is skipped with a warning.
    /// </summary>
    public override void DeserializeJSON(JSONNode data)
    {
        if (!data.HasKey("list"))
        {
            return;
        }

        if (data["list"] is not JSONArray stored)
        {
            throw new FormatException("its skills \"list\" is not an array");
        }

        var dropped = list.ConvertAll(e => e.skill);
        list.Clear();
        foreach (var skill in dropped)
        {
            Release(skill);
        }

        foreach (var element in stored.Children)
        {
            var id = element["skill"].Value;
            var skill = SkillDatabase.CreateInstance(id);
            if (skill == null)
            {
                Debug.LogWarning("The stored skill '" + id + "' is not in the skill database, skipping it", this);
                continue;
            }

            Hold(skill, element["slot"].AsInt);
        }

        foreach (var entry in DefaultsForEmptySlots())
        {
            var skill = SkillDatabase.CreateInstance(entry.skill.type);
            if (skill != null)
            {
                Hold(skill, entry.slotID);
            }
        }

        // Skills dropped by the load may have been active.
        UpdateStats();
        onCollectionChanged?.Invoke();
    }

    // Lazy, so a default placed by the caller fills its slot before the next default's test.
    private IEnumerable<SavedSkill> DefaultsForEmptySlots()
    {
        foreach (var entry in defaultSkills)
        {
            if (entry.skill != null && IsSlotEmpty(entry.slotID))
            {
                yield return entry;
            }
        }
    }

    private void Hold(Skill skill, int slotID)
    {
        skillCast ??= OnSkillCast;
        skillFinished ??= OnSkillFinishedCasting;
        skillReady ??= OnSkillFinishedCooldown;
        list.Add(new SavedSkill { skill = skill, slotID = slotID });
        skill.collection = this;
        skill.onCast += skillCast;
        skill.onFinish += skillFinished;
        skill.onReady += skillReady;
    }

    private void Release(Skill skill)
    {
        skill.onCast -= skillCast;
        skill.onFinish -= skillFinished;
        skill.onReady -= skillReady;
        if (skill.collection == this && GetSkill(skill) == null)
        {
            skill.collection = null;
        }
    }

    private void Remove(Predicate<SavedSkill> match)
    {
        var removed = list.FindAll(match);
        list.RemoveAll(match);
        foreach (var entry in removed)
        {
            Release(entry.skill);
        }

        UpdateStats();
        onCollectionChanged?.Invoke();
        owner.Save();
    }
}
