namespace Tolm.Core;

/// <summary>The level and experience module. Until levels exist it holds nothing and saves nothing.</summary>
public class EntityLevelXP : EntityModule
{
    public override string saveKey => "levelxp";
}
