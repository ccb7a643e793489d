namespace Maltrove.Serialization.Json;

/// <summary>An enumerable type written as an object of its fields, not as an array.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SerializeToJsonDirectlyAttribute : Attribute
{
}
