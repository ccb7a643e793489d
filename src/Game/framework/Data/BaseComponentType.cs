using Engine;

namespace Tolm.Core;

/// <summary>A data type that is a scene component rather than an asset: a string type id and JSON hooks.</summary>
public abstract class BaseComponentType : Behaviour, IJsonSerializable, ITypeIdentified
{
    /// <summary>The type id, set on the object.</summary>
    public string? type;

    string? ITypeIdentified.typeId => type;

    public virtual void DeserializeJSON(JSONNode data)
    {
    }

    public virtual JSONNode SerializeJSON() => new JSONObject();
}
