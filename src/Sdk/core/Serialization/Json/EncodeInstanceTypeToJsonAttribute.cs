namespace Maltrove.Serialization.Json;

/// <summary>The object's type name is written first, under "core_InstanceType".</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class EncodeInstanceTypeToJsonAttribute : Attribute
{
}
