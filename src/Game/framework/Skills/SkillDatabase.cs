using Tolm.Core;

namespace Tolm.Components;

/// <summary>The skill templates; owners take copies.</summary>
public class SkillDatabase : BaseScriptableTypeDatabase<Skill>
{
}
