using Tolm.Core;

namespace Tolm.ItemSystem;

/// <summary>The item templates.</summary>
public class ItemDatabase : BaseScriptableTypeDatabase<GameItem>
{
    /// <summary>A fresh copy of the template with this id, crafted with <paramref name="craftContex"/>; nothing when no template has the id.</summary>
    public static GameItem? CraftInstance(string id, Crafting.Context? craftContex)
    {
        var item = CreateInstance(id);
        if (item != null)
        {
            item.OnCrafted(craftContex);
        }

        return item;
    }
}
