using Engine;

namespace Tolm.Core;

/// <summary>The database of one scene-component data type: finds its components by id.</summary>
/// <remarks>Main thread only.</remarks>
public abstract class BaseComponentTypeDatabase<T> : BaseComponentDatabase<T>, IJsonSerializable, ISaveLoad
    where T : BaseComponentType
{
    /// <summary>The first component with this id in the registered database; nothing when there is none.</summary>
    public static T? Get(string? id)
    {
        var database = instance;
        return database != null ? TypeTemplates.Find(database.list, id) : null;
    }

    public virtual void DeserializeJSON(JSONNode data) => TypeTemplates.Deserialize(list, data);

    public virtual JSONNode SerializeJSON() => TypeTemplates.Serialize(list);

    public virtual void Load() => DeserializeJSON(TypeTemplates.Load(GameObject.Name));

    /// <summary>Writes the components' JSON under "&lt;object name&gt;.data".</summary>
    public virtual void Save() => TypeTemplates.Save(this, GameObject.Name);
}
