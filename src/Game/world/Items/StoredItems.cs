using Engine;
using Tolm.ItemSystem;

/// <summary>The item lists the equipment and the item inventory save: {"list": [{…, "item": the item's record}]}.</summary>
internal static class StoredItems
{
    /// <summary>
    /// Each element of the saved list with a fresh copy of the item it names, restored from its record, in order. An id
    /// that names no template is logged and skipped, so one stale entry costs only itself.
    /// </summary>
    public static IEnumerable<(JSONNode Element, GameItem Item)> Read(JSONNode data, EngineObject context)
    {
        foreach (var element in data["list"].Children)
        {
            var stored = element["item"];
            var item = Create(stored["id"].Value, "load", context);
            if (item != null)
            {
                item.DeserializeJSON(stored);
                yield return (element, item);
            }
        }
    }

    /// <summary>A fresh copy of the template with this id; nothing (logged) when there is none.</summary>
    public static GameItem? Create(string id, string action, EngineObject context)
    {
        var item = ItemDatabase.CreateInstance(id);
        if (item == null)
        {
            NotUsable(id, action, "no item template has this id", context);
        }

        return item;
    }

    public static void NotUsable(string id, string action, string reason, EngineObject context) =>
        Debug.LogError("Cannot " + action + " item '" + id + "': " + reason, context);
}
