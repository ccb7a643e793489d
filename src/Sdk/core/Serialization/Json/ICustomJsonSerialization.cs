namespace Maltrove.Serialization.Json;

/// <summary>An object that maps itself to and from a tree.</summary>
public interface ICustomJsonSerialization
{
    PropertyTree Serialize();

    void Deserialize(PropertyTree propertyTree);
}
