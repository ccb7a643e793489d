using Tolm.Components;

namespace Tolm.Core;

/// <summary>A reference to a skill by id.</summary>
public class SkillReference : BaseScriptableTypeReference<Skill>
{
    public SkillReference()
    {
    }

    public SkillReference(string? type)
        : base(type)
    {
    }

    public override Skill? data => SkillDatabase.Get(TypeOrNone());

    /// <summary>A new owner's copy of the skill with this id; nothing when the database holds none.</summary>
    public Skill? CreateInstance() => SkillDatabase.CreateInstance(TypeOrNone());
}
