namespace Maltrove.Serialization.Json;

/// <summary>A non-public field takes part; a public one marked not-serialised takes part all the same.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAttribute : Attribute
{
}
