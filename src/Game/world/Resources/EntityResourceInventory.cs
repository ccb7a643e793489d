using Tolm.Core;

/// <summary>The carried resources. Until resources exist it carries none and saves nothing.</summary>
public class EntityResourceInventory : EntityModule
{
    public override string saveKey => "inventory.resources";
}
