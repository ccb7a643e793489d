using Engine;

namespace Tolm.Core;

/// <summary>
/// The database of one data type: finds templates by id in the registered database and hands out independent copies.
/// </summary>
/// <remarks>Main thread only. The database owns its templates; a copy belongs to whoever asked for it.</remarks>
public abstract class BaseScriptableTypeDatabase<T> : BaseScriptableDatabase<T>, IJsonSerializable, ISaveLoad
    where T : BaseScriptableType
{
    /// <summary>The shared template with this id in the registered database; nothing when there is none.</summary>
    public static T? Get(string? id)
    {
        var database = instance;
        return database != null ? TypeTemplates.Find(database.list, id) : null;
    }

    /// <summary>A copy of <see cref="Get"/>'s template, after its <see cref="BaseScriptableType.OnInstanceInitialized"/> has run.</summary>
    public static T? CreateInstance(string? id)
    {
        var copy = Copy(id);
        if (copy != null)
        {
            copy.OnInstanceInitialized();
        }

        return copy;
    }

    /// <summary>As <see cref="Get"/>, searching the registered database whichever database this is.</summary>
    public T? _Get(string? id) => Get(id);

    /// <summary>A copy without running <see cref="BaseScriptableType.OnInstanceInitialized"/>.</summary>
    public T? _CreateInstance(string? id) => Copy(id);

    public virtual JSONNode SerializeJSON() => TypeTemplates.Serialize(list);

    public virtual void DeserializeJSON(JSONNode data) => TypeTemplates.Deserialize(list, data);

    /// <summary>Writes the templates' JSON under "&lt;object name&gt;.data". Nothing in the game calls it.</summary>
    public virtual void Save() => TypeTemplates.Save(this, GameObject.Name);

    public virtual void Load() => DeserializeJSON(TypeTemplates.Load(GameObject.Name));

    private static T? Copy(string? id)
    {
        var template = Get(id);
        return template != null ? Instantiate(template) : null;
    }
}
