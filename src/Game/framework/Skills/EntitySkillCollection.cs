namespace Tolm.Core;

/// <summary>The skills module. Until skills exist it holds none: its stats stay empty and it saves nothing.</summary>
public class EntitySkillCollection : EntityModule
{
    /// <summary>The summed stats of the active skills.</summary>
    [NonSerialized]
    public StatCollection stats = new();

    public override string saveKey => "skills";
}
