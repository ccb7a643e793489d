using System.Reflection;

namespace Maltrove.Utility;

public static partial class ReflectionUtility
{
    private const string DictionaryEntriesField = "_entries";

    /// <summary>
    /// The description of the value slot of a dictionary's entries, taken from the platform dictionary's own storage,
    /// for writers that describe each value by a field. Only the description is read; no dictionary is touched.
    /// </summary>
    /// <exception cref="ArgumentException">The type is no dictionary, or not one whose storage is laid out as expected.</exception>
    public static FieldInfo GetDictionaryValueFieldInfo(Type type) => GetDictionaryEntryField(type, "value", 1);

    /// <summary>The description of the key slot of a dictionary's entries, as <see cref="GetDictionaryValueFieldInfo"/>.</summary>
    /// <exception cref="ArgumentException">The type is no dictionary, or not one whose storage is laid out as expected.</exception>
    public static FieldInfo GetDictionaryKeyFieldInfo(Type type) => GetDictionaryEntryField(type, "key", 0);

    private static FieldInfo GetDictionaryEntryField(Type type, string name, int argument)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsDictionary(type))
        {
            throw new ArgumentException("Give type is not an dictionary type", nameof(type));
        }

        var dictionary = type;
        while (dictionary is not null && !(dictionary.IsGenericType && dictionary.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            dictionary = dictionary.BaseType;
        }

        if (dictionary is null)
        {
            throw new ArgumentException($"The dictionary type <{type}> does not keep its entries in the platform's dictionary storage.", nameof(type));
        }

        // The platform's private layout: an array of entry records, each with a key and a value field. A runtime that
        // lays it out otherwise gets this error, never a wrong field.
        var expected = dictionary.GetGenericArguments()[argument];
        var entry = dictionary.GetField(DictionaryEntriesField, BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType.GetElementType();
        var field = entry?.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field is null || field.FieldType != expected)
        {
            throw new ArgumentException($"The platform's dictionary storage has no entry field '{name}' of type <{expected}>.", nameof(type));
        }

        return field;
    }
}
