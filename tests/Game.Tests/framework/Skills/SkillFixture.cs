using Engine;
using Game.Tests.Framework.Entities;
using Game.Tests.World.Characters;
using Tolm.Components;
using Tolm.Core;

namespace Game.Tests.Framework.Skills;

/// <summary>An executable that records the skill and where its copy stood when it ran.</summary>
internal sealed class RecordingExecutable : SkillExecutable
{
    // Per engine, so tests running side by side keep their own.
    private static readonly EngineLocal<List<string>> _runs = new(static () => []);

    public static List<string> runs => _runs.Value;

    public override void Execute(Skill skill) => runs.Add(skill.type + " at " + Transform.Position + (IsDestroyed ? " (gone)" : ""));
}

internal static class SkillFixture
{
    public static Skill Skill(string id, float duration = 2, float cooldown = 5, params (string Id, double Value)[] stats)
    {
        var skill = DataAsset.CreateInstance<Skill>();
        skill.type = id;
        skill.name = id + " name";
        skill.baseDuration = duration;
        skill.baseCooldownTime = cooldown;
        foreach (var (stat, value) in stats)
        {
            skill.fixedStats.Add(new StatValue { stat = Stats.StatFixture.Stat(stat), value = value });
        }

        return skill;
    }

    /// <summary>A registered skill database of the templates, in order.</summary>
    public static SkillDatabase Database(params Skill[] skills)
    {
        var go = new GameObject("Skills");
        go.SetActive(false);
        var database = go.AddComponent<SkillDatabase>();
        database.list.AddRange(skills);
        go.SetActive(true);
        return database;
    }

    /// <summary>
    /// A skills module on its own object under an entity of the type, with the defaults given before it initialises;
    /// the entity wakes (and so loads) unless told not to.
    /// </summary>
    public static EntitySkillCollection Module(string type = "hero", bool wake = true, params (Skill Skill, int Slot)[] defaults)
    {
        var module = new GameObject("skills").AddComponent<EntitySkillCollection>();
        foreach (var (skill, slot) in defaults)
        {
            module.defaultSkills.Add(new EntitySkillCollection.SavedSkill { skill = skill, slotID = slot });
        }

        var entity = EntityFixture.Create(type, [module], wake, type);
        module.Transform.SetParent(entity.Transform);
        return module;
    }

    /// <summary>
    /// The skills module of a woken player character of the type (the local player from then on) whose combined stats also hold
    /// one collection of the given entries.
    /// </summary>
    public static EntitySkillCollection OnCharacter(string type, params (string Id, double Value)[] stats)
    {
        var player = CharacterFixture.Player(type, setUp: p => p.useSkillCollectionModule = true);
        var own = new StatCollection();
        foreach (var (id, value) in stats)
        {
            own.SetStat(id, value, false);
        }

        player.combinedStats.Combine(own);
        return player.skills!;
    }

    /// <summary>Each slot and skill id as "slot:id", in list order.</summary>
    public static string Entries(EntitySkillCollection module) => string.Join(" ", module.list.Select(e => e.slotID + ":" + e.skill.type));
}
