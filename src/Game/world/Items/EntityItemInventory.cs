using Tolm.Core;

/// <summary>The owned items. Until items exist it holds none and saves nothing.</summary>
public class EntityItemInventory : EntityModule
{
    public override string saveKey => "itemInventory";
}
