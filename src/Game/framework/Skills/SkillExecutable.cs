using Engine;

namespace Tolm.Core;

/// <summary>Carries out a skill's cast in the world; the skill runs it on a copy made at the cast's position.</summary>
public class SkillExecutable : Behaviour
{
    /// <summary>Does nothing here; derived executables give a skill its effect.</summary>
    public virtual void Execute(Skill skill)
    {
    }
}
