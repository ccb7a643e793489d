namespace Maltrove.Serialization.Json;

/// <summary>The key the field is written and read under, in place of its name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAsAttribute(string alias) : Attribute
{
    public string Alias { get; } = alias;
}
