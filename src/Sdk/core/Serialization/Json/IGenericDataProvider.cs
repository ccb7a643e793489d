namespace Maltrove.Serialization.Json;

/// <summary>An object that carries free-form data beside its fields, written for its generic-object fields.</summary>
public interface IGenericDataProvider
{
    PropertyTree GenericData { get; }

    void MarkDirty();

    void UpdateIfDirty();

    PropertyTree? GetGenericData(string path);

    PropertyTree GetOrCreateGenericData(string path);
}
