using System.Reflection;

namespace Maltrove.Serialization.Json;

/// <summary>What one top-level read shares: each type's serialisable fields, looked up once.</summary>
public sealed class DeserializationArgs
{
    public readonly Dictionary<Type, List<FieldInfo>> fieldCache = [];
}
