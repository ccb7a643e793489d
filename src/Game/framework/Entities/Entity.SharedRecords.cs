using Engine;

namespace Tolm.Core;

public partial class Entity
{
    // Entities with modules that have loaded, by type id, to spot two in one scene writing the same record.
    private static readonly EngineLocal<Dictionary<string, List<Entity>>> loadedByType = new(() => new(StringComparer.Ordinal));

    [NonSerialized]
    private bool sharedRecordChecked;

    /// <summary>
    /// Sharing a record is allowed, but it is rarely meant: the last save wins and the other entity's state is lost,
    /// so the first load of a saving entity warns when another one in its scene has the same type id.
    /// </summary>
    private void WarnIfRecordIsShared()
    {
        if (sharedRecordChecked || entityModules.Count == 0)
        {
            return;
        }

        sharedRecordChecked = true;
        var id = type ?? "";
        var byType = loadedByType.Value;
        if (!byType.TryGetValue(id, out var entities))
        {
            entities = [];
            byType[id] = entities;
        }

        entities.RemoveAll(e => e == null);
        var other = entities.Find(e => e.GameObject.Scene == GameObject.Scene);
        if (other != null)
        {
            Debug.LogWarning(
                "Entities \"" + other.Name + "\" and \"" + Name + "\" in scene \"" + GameObject.Scene.Name + "\" have the same type id \"" + id +
                "\" and so share the record \"" + Database.RecordKey(type, SaveDataKey) + "\": the last one to save overwrites the other's state.",
                this);
        }

        entities.Add(this);
    }
}
