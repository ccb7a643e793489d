namespace Maltrove.Serialization.Json;

/// <summary>A leaf of a parsed tree: its text as it stood in the input, and the kind of value it was.</summary>
public sealed class JsonProperty : SmartProperty<string>, ITypedLeaf
{
    public JsonProperty()
    {
    }

    public JsonProperty(string value)
        : this(value, JsonObjectType.String)
    {
    }

    public JsonProperty(string value, JsonObjectType objectType)
        : base(value)
    {
        ObjectType = objectType;
    }

    public JsonObjectType ObjectType { get; set; }

    /// <summary>Only texts are written inside quotes.</summary>
    public bool EnquoteValue => ObjectType == JsonObjectType.String;

    void ITypedLeaf.TakeTypeOf(ITypedLeaf other)
    {
        if (other is JsonProperty json)
        {
            ObjectType = json.ObjectType;
        }
    }
}
