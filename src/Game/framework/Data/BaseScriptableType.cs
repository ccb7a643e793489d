using Engine;

namespace Tolm.Core;

/// <summary>
/// Base of data type assets: a string type id and JSON hooks. Databases own the templates; owners that need state
/// of their own take copies, on which <see cref="OnInstanceInitialized"/> runs.
/// </summary>
public abstract class BaseScriptableType : DataAsset, IJsonSerializable, ITypeIdentified
{
    /// <summary>The type id, set on the asset; "NONE" names no type.</summary>
    public string? type;

    string? ITypeIdentified.typeId => type;

    /// <summary>Runs on each per-owner copy made by the type's database, never on the template.</summary>
    public virtual void OnInstanceInitialized()
    {
    }

    public virtual void DeserializeJSON(JSONNode data)
    {
    }

    public virtual JSONNode SerializeJSON() => new JSONObject();
}
