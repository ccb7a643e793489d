/*
 * Builds objects from property trees by recursion: a leaf's text is converted through
 * ValueConversion, and a sub-tree goes back into DeserializeFromPropertyTree with the type of the
 * slot it fills. That method first settles the type, from the caller's request and the type name
 * in the data, and then picks the way to fill it: array, custom reader, list, dictionary or plain
 * fields. One DeserializationArgs travels through the whole recursion, so a type's field list is
 * looked up once per read.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Maltrove.Utility;

namespace Maltrove.Serialization.Json;

/// <summary>
/// Fills new objects of a requested type from a parsed tree, field by field. Texts that do not convert are logged and
/// give the type's fallback; keys without a field are ignored; a "core_InstanceType" is honoured only when it names a
/// catalogue type that fits where it stands.
/// </summary>
/// <remarks>Stateless apart from the per-read arguments; any thread.</remarks>
public static class JsonDeserializer
{
    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree) => DeserializeFromPropertyTree(type, propertyTree, new DeserializationArgs());

    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (propertyTree is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(propertyTree), "Property tree cannot be null"));
            return null;
        }

        // Set when the data names a type. Only then does the instance-value key have its special
        // meaning; otherwise it is a key like any other.
        var typed = false;
        // The name can narrow a requested type but not replace a missing one: with a null type
        // this block is skipped and the null check further down applies.
        if (type is not null && propertyTree.Properties.TryGetValue(JsonSerializer.InstanceTypeKey, out var named) && !string.IsNullOrEmpty(named.Value))
        {
            typed = true;
            var found = ReflectionUtility.GetTypeIncludingFormerNames(named.Value);
            // A caller asking for a PropertyTree gets the raw tree, type name included, when that
            // name is unknown or is not a tree type.
            if (type == typeof(PropertyTree) && (found is null || !typeof(PropertyTree).IsAssignableFrom(found)))
            {
                return propertyTree;
            }

            // A slot of a base class accepts data naming a derived class, which is then created
            // instead. A slot of type object accepts any type that was found.
            if (found is not null && type.IsAssignableFrom(found))
            {
                type = found;
            }
            else
            {
                Log.ErrorFormat("The type '{0}' named in the data is not a {1}; nothing is read.", named.Value, type.FullName);
                return null;
            }
        }

        if (type is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(type), "Type cannot be null when deserializing object"));
            return null;
        }

        // A generic object with no members of its own holds its value beside its type.
        if (typed && propertyTree.Properties.TryGetValue(JsonSerializer.InstanceValueKey, out var held))
        {
            return LeafValue(type, held, JsonSerializer.InstanceValueKey);
        }

        if (typed && propertyTree.PropertyTrees.TryGetValue(JsonSerializer.InstanceValueKey, out var heldTree))
        {
            // The held tree is read with the type found above, and may name a type of its own.
            return DeserializeFromPropertyTree(type, heldTree, args);
        }

        // With no better type known, the layout decides: a sequential tree becomes an object[],
        // any other a Dictionary<string, object>. Leaves keep their text, so the numbers 1 and 2
        // arrive as the strings "1" and "2".
        if (type == typeof(object))
        {
            return propertyTree.HasSequentialLayout
                ? ReadList(typeof(List<object>), propertyTree, args) is List<object> list ? list.ToArray() : null
                : ReadDictionary(typeof(Dictionary<string, object>), propertyTree, args);
        }

        if (type == typeof(PropertyTree))
        {
            return propertyTree;
        }

        // Arrays are handled before CreateInstance because their lengths must be counted from the
        // tree before they can be made.
        if (type.IsArray)
        {
            return DeserializeArrayFromPropertyTree(type, propertyTree, args);
        }

        var instance = ReflectionUtility.CreateInstance(type);
        if (instance is null)
        {
            return null;
        }

        // Tested first, so a type that maps itself is not filled as a list or dictionary even if
        // it is one.
        if (instance is ICustomJsonSerialization custom)
        {
            custom.Deserialize(propertyTree);
        }
        else if (type.IsGenericType && instance is IList)
        {
            // The element type is the first generic argument. A non-generic class derived from
            // List<int> has none to offer, so it goes to FillObject.
            FillList((IList)instance, type.GetGenericArguments()[0], propertyTree, args);
        }
        else if (type.IsGenericType && instance is IDictionary dictionary)
        {
            FillDictionary(dictionary, type, propertyTree, args);
        }
        else
        {
            FillObject(instance, type, propertyTree, args);
        }

        (instance as IDeserializationCallback)?.OnDeserialization(null);
        return instance;
    }

    public static object? DeserializeFromContainer(Type type, PropertyTree container) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    /// <summary>The field a key stands for: by name first, then by alias, exact and case-sensitive.</summary>
    public static FieldInfo? GetFieldForKey(string key, Type type, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!args.fieldCache.TryGetValue(type, out var fields))
        {
            args.fieldCache[type] = fields = JsonUtility.GetSerializableFields(type, null);
        }

        // A name match anywhere in the list beats an alias. If one field has the alias "b" and
        // another is named b, the key "b" goes to the second.
        return fields.Find(f => f.Name == key) ??
            fields.Find(f => f.GetCustomAttribute<SerializeToJsonAsAttribute>(true)?.Alias == key);
    }

    /// <summary>Sets a field from a leaf: "null" gives none (zero for a value field), any other text is converted.</summary>
    public static void ParseAndSetFieldValue(FieldInfo field, object targetObject, string? value, JsonObjectType jsonObjectType)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (value is null || value == "null")
        {
            // For an int this stores 0; for an int? CreateInstance gives null, so the field ends
            // up without a value.
            field.SetValue(targetObject, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            return;
        }

        var converted = GetSerializedValue(field.FieldType, value, field.Name, jsonObjectType, out var ok);
        // Nullable enums are unwrapped to get the same treatment as plain ones. A failed
        // conversion for any other type still overwrites the field with the fallback.
        if (!ok && (Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType).IsEnum)
        {
            // An enum text that names no member leaves the field as its constructor set it.
            return;
        }

        field.SetValue(targetObject, converted);
    }

    /// <summary>A leaf text converted for <paramref name="type"/>; a failure is logged and gives the type's fallback.</summary>
    public static object? GetSerializedValue(Type type, string value, string fieldName, JsonObjectType propertyObjectType) =>
        GetSerializedValue(type, value, fieldName, propertyObjectType, out _);

    private static object? GetSerializedValue(Type type, string value, string fieldName, JsonObjectType propertyObjectType, out bool ok)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Leans on the declared order of JsonObjectType: the kinds from String to Null are
        // accepted.
        if (propertyObjectType is < JsonObjectType.String or > JsonObjectType.Null)
        {
            throw new ArgumentOutOfRangeException(nameof(propertyObjectType), propertyObjectType, null);
        }

        // A nullable type converts as its underlying type; a boxed int can be stored in an int?
        // slot.
        ok = ValueConversion.TryParseValueType(Nullable.GetUnderlyingType(type) ?? type, value, propertyObjectType, out var result);
        if (!ok)
        {
            // Logged and not thrown, so one bad value does not stop the rest of the read.
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", fieldName, value);
        }

        return result;
    }

    /// <summary>
    /// Leaves and sub-trees are kept in separate collections, hence two passes. A field whose key
    /// is absent keeps the value its constructor gave it.
    /// </summary>
    private static void FillObject(object instance, Type type, PropertyTree tree, DeserializationArgs args)
    {
        foreach (var (key, leaf) in tree.Properties)
        {
            var field = GetFieldForKey(key, type, args);
            if (field is not null)
            {
                ParseAndSetFieldValue(field, instance, leaf.Value, TypeOf(leaf));
            }
        }

        foreach (var (key, subtree) in tree.PropertyTrees)
        {
            var field = GetFieldForKey(key, type, args);
            if (field is not null)
            {
                // A nested read can return null, for instance when the named type does not fit,
                // and that null then replaces what the field held.
                field.SetValue(instance, DeserializeFromPropertyTree(field.FieldType, subtree, args));
            }
        }
    }

    private static object? ReadList(Type listType, PropertyTree tree, DeserializationArgs args)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        FillList(list, listType.GetGenericArguments()[0], tree, args);
        return list;
    }

    /// <summary>Leaves first, then objects, whatever their order in the text.</summary>
    private static void FillList(IList list, Type elementType, PropertyTree tree, DeserializationArgs args)
    {
        var index = 0;
        foreach (var leaf in tree.Properties.Values)
        {
            // The index only names the element in the log, as in "array[0]". A leaf that does not
            // convert still adds its fallback, so later elements do not move up.
            list.Add(LeafValue(elementType, leaf, string.Format(CultureInfo.InvariantCulture, "array[{0}]", index++)));
        }

        foreach (var subtree in tree.PropertyTrees.Values)
        {
            list.Add(DeserializeFromPropertyTree(elementType, subtree, args));
        }
    }

    private static object? ReadDictionary(Type dictionaryType, PropertyTree tree, DeserializationArgs args)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        FillDictionary(dictionary, dictionaryType, tree, args);
        return dictionary;
    }

    private static void FillDictionary(IDictionary dictionary, Type type, PropertyTree tree, DeserializationArgs args)
    {
        var arguments = type.GetGenericArguments();
        foreach (var (key, leaf) in tree.Properties)
        {
            // JSON keys are text, so they are converted as well: "7" becomes 7 for a
            // Dictionary<int, T>. A null result is skipped because a dictionary takes no null key.
            var entryKey = GetSerializedValue(arguments[0], key, "key", JsonObjectType.String);
            if (entryKey is not null)
            {
                // The indexer overwrites, so when two keys convert to the same value the later one
                // stays; sub-trees come after all leaves.
                dictionary[entryKey] = LeafValue(arguments[1], leaf, "value");
            }
        }

        foreach (var (key, subtree) in tree.PropertyTrees)
        {
            var entryKey = GetSerializedValue(arguments[0], key, "key", JsonObjectType.String);
            if (entryKey is not null)
            {
                dictionary[entryKey] = DeserializeFromPropertyTree(arguments[1], subtree, args);
            }
        }
    }

    /// <summary>A JSON null reads as none only into an object slot; a text slot keeps "null" as it stands.</summary>
    private static object? LeafValue(Type type, SmartProperty<string> leaf, string name)
    {
        var kind = TypeOf(leaf);
        if (type == typeof(object))
        {
            return kind == JsonObjectType.Null ? null : leaf.Value;
        }

        return GetSerializedValue(type, leaf.Value ?? "null", name, kind);
    }

    /// <summary>
    /// Reads an array of one or more dimensions in three steps: measure the lengths from the tree,
    /// create the array, then fetch each element by its indices.
    /// </summary>
    public static Array? DeserializeArrayFromPropertyTree(Type arrayType, PropertyTree tree, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(arrayType);
        ArgumentNullException.ThrowIfNull(tree);
        var elementType = arrayType.GetElementType();
        if (elementType is null)
        {
            Log.WarningFormat("Could not fetch array element type from array of type {0}", arrayType);
            return null;
        }

        var lengths = new List<int> { tree.Properties.Count + tree.PropertyTrees.Count };
        // For int[][] the elements are arrays themselves, so only the outer length is needed and
        // each row is read by its own call. Deeper lengths matter for rectangular arrays such as
        // int[,].
        if (!elementType.IsArray)
        {
            // Follows the first sub-tree at each level, so the first row sets the width.
            // [[1,2,3],[4,5,6]] has two sub-trees and the first has three leaves, giving lengths 2
            // and 3. A shorter later row leaves its missing elements at their default.
            for (var level = tree; lengths.Count < arrayType.GetArrayRank() && level.PropertyTrees.Count > 0;)
            {
                level = level.PropertyTrees.Values.First();
                if (!level.HasSequentialLayout)
                {
                    break;
                }

                lengths.Add(level.Properties.Count + level.PropertyTrees.Count);
            }
        }

        while (lengths.Count < arrayType.GetArrayRank())
        {
            // The number of lengths sets the rank, so missing ones are padded. A zero makes the
            // whole array empty, and the loop below, which divides by the lengths, does not run.
            lengths.Add(0);
        }

        var array = Array.CreateInstance(elementType, [.. lengths]);
        var indices = new int[lengths.Count];
        // Counts the elements as one run and splits each number into indices, the last dimension
        // changing fastest. With lengths 2 and 3, flat 4 gives 4 % 3 = 1 for the last index and 4
        // / 3 = 1 for the first, which is the 5 in [[1,2,3],[4,5,6]].
        for (var flat = 0; flat < array.Length; flat++)
        {
            var rest = flat;
            for (var d = lengths.Count - 1; d >= 0; d--)
            {
                indices[d] = rest % lengths[d];
                rest /= lengths[d];
            }

            var (leaf, subtree) = Element(tree, indices);
            if (leaf is not null)
            {
                array.SetValue(LeafValue(elementType, leaf, ""), indices);
            }
            else if (subtree is not null)
            {
                array.SetValue(DeserializeFromPropertyTree(elementType, subtree, args), indices);
            }
        }

        return array;
    }

    /// <summary>The leaf or sub-tree at "i/j/...", found without the path warning: a missing element just stays empty.</summary>
    private static (SmartProperty<string>? Leaf, PropertyTree? Tree) Element(PropertyTree tree, int[] indices)
    {
        // Elements are keyed by their position as text: indices 1 and 2 lead to the sub-tree "1"
        // and, inside it, to the leaf or sub-tree "2".
        for (var d = 0; d < indices.Length; d++)
        {
            var key = indices[d].ToString(CultureInfo.InvariantCulture);
            if (d == indices.Length - 1)
            {
                tree.Properties.TryGetValue(key, out var leaf);
                tree.PropertyTrees.TryGetValue(key, out var last);
                return (leaf, last);
            }

            if (!tree.PropertyTrees.TryGetValue(key, out var next))
            {
                return (null, null);
            }

            tree = next;
        }

        // Reached only with an empty index array; the caller passes at least one index.
        return (null, null);
    }

    /// <summary>
    /// A leaf that is not a JsonProperty carries no JSON kind, so it counts as text.
    /// </summary>
    private static JsonObjectType TypeOf(SmartProperty<string> leaf) => leaf is JsonProperty json ? json.ObjectType : JsonObjectType.String;
}
