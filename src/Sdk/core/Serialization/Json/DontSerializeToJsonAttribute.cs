namespace Maltrove.Serialization.Json;

/// <summary>The field never takes part.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToJsonAttribute : Attribute
{
}
