using Engine;

/// <summary>Something that turns its state into a JSON node and back.</summary>
public interface IJsonSerializable
{
    JSONNode SerializeJSON();

    void DeserializeJSON(JSONNode data);
}
