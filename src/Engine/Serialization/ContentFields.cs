using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The content fields of a type, as template copies and the record serialiser see them: public or marked
/// <see cref="SerializeFieldAttribute"/>, not <see cref="NonSerializedAttribute"/>, not read-only, not delegates;
/// base class fields first, each class in declaration order.
/// </summary>
internal static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static FieldInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsContent(field))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    private static bool IsContent(FieldInfo field) =>
        !field.IsInitOnly &&
        !field.IsDefined(typeof(NonSerializedAttribute), false) &&
        !typeof(Delegate).IsAssignableFrom(field.FieldType) &&
        (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false));
}
