using Tolm.Core;

namespace Tolm.UI;

/// <summary>A widget that shows one skill.</summary>
public interface ISkillDisplay
{
    void Refresh(Skill? skill);
}
