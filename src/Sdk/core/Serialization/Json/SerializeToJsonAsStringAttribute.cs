namespace Maltrove.Serialization.Json;

/// <summary>Numbers, booleans and characters are written in quotes; enum values as their member names.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Enum)]
public sealed class SerializeToJsonAsStringAttribute : Attribute
{
}
