/*
 * Writes an object graph by recursion into one StringBuilder held by JsonSerializationArgs. The
 * internal Serialize is the hub: it writes the key, picks a form by the value's runtime type, and
 * the array, collection, dictionary and class writers call it again for their contents. Fields
 * marked with GenericObjectAttribute branch off to SerializeGeneric, which prefers data from the
 * root's provider over the field's own value. Keys and commas go out before it is known whether a
 * value can be written, so the failure paths cut them off the end of the builder again.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Maltrove.Utility;

namespace Maltrove.Serialization.Json;

/// <summary>
/// Objects to compact JSON by their fields: a derived class's own fields first, each class in declaration order,
/// keyed by alias or name. Values it cannot write are logged and left out or written as null; a write never stops.
/// </summary>
/// <remarks>Stateless; any thread.</remarks>
public static class JsonSerializer
{
    public const string InstanceTypeKey = "core_InstanceType";

    /// <summary>Where a generic object that has no members of its own (a simple value, a collection) keeps its value.</summary>
    public const string InstanceValueKey = "core_InstanceValue";

    /// <summary>The JSON of <paramref name="objectToSerialize"/>, preceded by <paramref name="key"/> when one is given.</summary>
    public static string Serialize(object? objectToSerialize, string? key = null)
    {
        // The root alone supplies generic data for the whole write; a nested object that is itself
        // a provider is not asked.
        var args = new JsonSerializationArgs(new StringBuilder(), objectToSerialize as IGenericDataProvider);
        Serialize(objectToSerialize, key, null, args);
        return args.builder.ToString();
    }

    internal static void Serialize(object? value, string? key, FieldInfo? fieldInfo, JsonSerializationArgs args)
    {
        var builder = args.builder;
        // Checked before the key is written, because SerializeGeneric may decide to leave the
        // field out altogether.
        if (fieldInfo is not null && fieldInfo.IsDefined(typeof(GenericObjectAttribute), true))
        {
            SerializeGeneric(value, key, fieldInfo, args);
            return;
        }

        WriteKey(builder, key);
        switch (value)
        {
            case null:
                builder.Append("null");
                return;
            case string text:
                builder.Append('"').Append(Json.Escape(text)).Append('"');
                return;
            case Enum:
                WriteEnum(builder, value, fieldInfo);
                return;
            // The "s" format stops at whole seconds and has no zone, so fractions and the
            // DateTime's Kind are not kept.
            case DateTime date:
                builder.Append('"').Append(date.ToString("s", CultureInfo.InvariantCulture)).Append('"');
                return;
            // The "c" format does not depend on culture: 90 minutes become "01:30:00".
            case TimeSpan span:
                builder.Append('"').Append(span.ToString("c", CultureInfo.InvariantCulture)).Append('"');
                return;
            case PropertyTree tree:
                JsonParser.Write(tree, builder);
                return;
            case ICustomJsonSerialization custom:
                JsonParser.Write(custom.Serialize(), builder);
                return;
            default:
                break;
        }

        var type = value.GetType();
        if (TryWriteScalar(builder, value, fieldInfo))
        {
            return;
        }

        // Dictionaries and arrays are enumerable too, so they have to be tested before the general
        // collection branch. Arrays and collections pass the field on, which applies its
        // attributes to their elements; a dictionary's values do not get it.
        if (value is IDictionary dictionary)
        {
            SerializeDictionary(dictionary, type, args);
        }
        else if (value is Array array)
        {
            WriteArray(array, fieldInfo, args);
        }
        else if (value is IEnumerable enumerable && !type.IsDefined(typeof(SerializeToJsonDirectlyAttribute), true))
        {
            WriteElements(enumerable.Cast<object?>(), fieldInfo, args);
        }
        else if (type.IsPrimitive || type == typeof(IntPtr) || type == typeof(UIntPtr))
        {
            // The other primitives were written by TryWriteScalar, so native-sized integers are
            // what arrives here. The key is already in the builder and has to be taken back.
            Log.ErrorFormat("Unable to parse object {0} of type {1} with key {2}", value, type, key);
            RemoveKey(builder, key);
        }
        else
        {
            SerializeClass(value, type, fieldInfo, args);
        }
    }

    /// <summary>Whether the object's type name goes first: marked types and fields, and fields declared abstract.</summary>
    public static bool ShouldEncodeInstanceType(FieldInfo? field, Type objectType)
    {
        ArgumentNullException.ThrowIfNull(objectType);
        if (objectType.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true))
        {
            return true;
        }

        if (field is null)
        {
            return false;
        }

        // Elements of a collection come here with the collection's field, so a mark on that field
        // covers the objects inside it as well.
        if (field.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true) || field.IsDefined(typeof(GenericObjectAttribute), true))
        {
            return true;
        }

        var declared = field.FieldType;
        // A declared type that cannot be instantiated does not tell a reader what to create. This
        // also catches a field declared as IList<T>: the list itself is a plain JSON array, but
        // objects in it get their type name.
        if (declared.IsAbstract || declared.IsInterface)
        {
            return true;
        }

        // For a concrete list or array the element type decides, so a List<T> of an abstract T has
        // its objects named.
        if (ReflectionUtility.IsListOrArray(declared))
        {
            var element = ReflectionUtility.GetArrayTypeElementType(declared);
            return element.IsAbstract || element.IsInterface;
        }

        return false;
    }

    private static void WriteKey(StringBuilder builder, string? key)
    {
        // The root without a key and the elements of arrays have nothing to write here.
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        // Dictionary keys arrive quoted and escaped already.
        if (key.Contains('"', StringComparison.Ordinal))
        {
            builder.Append(key);
        }
        else
        {
            builder.Append('"').Append(key).Append('"');
        }

        builder.Append(':');
    }

    private static void RemoveKey(StringBuilder builder, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        // Has to mirror WriteKey: a bare key took two quotes and a colon more, a ready-quoted one
        // just the colon. For id both come to 5 characters, as 2 + 3 or 4 + 1. It works by length,
        // so nothing may be appended between WriteKey and this call.
        var written = key.Contains('"', StringComparison.Ordinal) ? key.Length + 1 : key.Length + 3;
        builder.Length -= written;
        // The comma that introduced the member goes as well: {"a":1,"p": shrinks to {"a":1.
        if (builder.Length > 0 && builder[^1] == ',')
        {
            builder.Length--;
        }
    }

    private static bool TryWriteScalar(StringBuilder builder, object value, FieldInfo? fieldInfo)
    {
        // The result has three meanings: null for a number JSON cannot express, an empty text for
        // a value that is no scalar, and otherwise the text to write. A char is written as its
        // numeric code, so 'A' gives 65.
        string? text = value switch
        {
            bool b => b ? "true" : "false",
            char c => ((int)c).ToString(CultureInfo.InvariantCulture),
            float f => float.IsFinite(f) ? f.ToString(CultureInfo.InvariantCulture) : null,
            double d => double.IsFinite(d) ? d.ToString(CultureInfo.InvariantCulture) : null,
            byte or sbyte or short or ushort or int or uint or long or ulong or decimal => ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture),
            _ => "",
        };
        if (text is null)
        {
            // NaN and the infinities are not JSON; null keeps the text readable.
            builder.Append("null");
            return true;
        }

        if (text.Length == 0)
        {
            return false;
        }

        // The attribute turns 5 into "5"; the null for a non-finite number was written above and
        // stays unquoted.
        var quoted = fieldInfo is not null && fieldInfo.IsDefined(typeof(SerializeToJsonAsStringAttribute), true);
        builder.Append(quoted ? "\"" + text + "\"" : text);
        return true;
    }

    private static void WriteEnum(StringBuilder builder, object value, FieldInfo? fieldInfo)
    {
        // The attribute counts on the enum type or on the field that holds it. By name, a value
        // without a matching member comes out as its digits in quotes.
        var asName = value.GetType().IsDefined(typeof(SerializeToJsonAsStringAttribute), false) ||
            (fieldInfo is not null && fieldInfo.IsDefined(typeof(SerializeToJsonAsStringAttribute), true));
        if (asName)
        {
            builder.Append('"').Append(Json.Escape(value.ToString()!)).Append('"');
        }
        else
        {
            builder.Append(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteArray(Array array, FieldInfo? fieldInfo, JsonSerializationArgs args)
    {
        // One index array serves the whole recursion, each level of WriteDimension setting its own
        // slot. A 2 by 2 array becomes [[1,2],[3,4]].
        var indices = new int[array.Rank];
        WriteDimension(array, 0, indices, fieldInfo, args);
    }

    /// <summary>One JSON array per dimension, the last index varying fastest.</summary>
    private static void WriteDimension(Array array, int dimension, int[] indices, FieldInfo? fieldInfo, JsonSerializationArgs args)
    {
        var builder = args.builder;
        builder.Append('[');
        var length = array.GetLength(dimension);
        for (var i = 0; i < length; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            indices[dimension] = i;
            // Just the innermost dimension has all indices set and can fetch an element; the outer
            // ones open a further bracket.
            if (dimension == array.Rank - 1)
            {
                Serialize(array.GetValue(indices), null, fieldInfo, args.GoDeeper(i));
            }
            else
            {
                WriteDimension(array, dimension + 1, indices, fieldInfo, args);
            }
        }

        builder.Append(']');
    }

    private static void WriteElements(IEnumerable<object?> elements, FieldInfo? fieldInfo, JsonSerializationArgs args)
    {
        var builder = args.builder;
        builder.Append('[');
        var index = 0;
        foreach (var element in elements)
        {
            if (index > 0)
            {
                builder.Append(',');
            }

            // The index is both the element's path step and the count that decides on the next
            // comma.
            Serialize(element, null, fieldInfo, args.GoDeeper(index++));
        }

        builder.Append(']');
    }

    private static void SerializeClass(object value, Type type, FieldInfo? fieldInfo, JsonSerializationArgs args)
    {
        var builder = args.builder;
        builder.Append('{');
        var first = true;
        if (ShouldEncodeInstanceType(fieldInfo, type))
        {
            // The type name comes before the fields, so a reader meets it first, and it makes the
            // first field need a comma.
            builder.Append('"').Append(InstanceTypeKey).Append("\":\"").Append(Json.Escape(ReflectionUtility.GetCatalogueName(type))).Append('"');
            first = false;
        }

        foreach (var field in JsonUtility.GetSerializableFields(type, args.dontSerializeFieldAttributesTypes))
        {
            // Remembers the length before the comma, to see whether the field left anything
            // behind. If the first field is dropped, the builder is back at this length, first
            // stays true and the next field gets no comma.
            var length = builder.Length;
            if (!first)
            {
                builder.Append(',');
            }

            var alias = field.GetCustomAttribute<SerializeToJsonAsAttribute>(true)?.Alias;
            // The alias changes just the written key. The path still uses the field's own name,
            // and that is what generic data is looked up by.
            Serialize(field.GetValue(value), alias ?? field.Name, field, args.GoDeeper(field));
            if (builder.Length > length)
            {
                first = false;
            }
        }

        builder.Append('}');
    }

    private static void SerializeDictionary(IDictionary dictionary, Type type, JsonSerializationArgs args)
    {
        var builder = args.builder;
        var dictionaryType = type.GetInterfaces().Append(type).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        // The runtime type itself has to be generic, so a plain class derived from
        // Dictionary<string, int> is refused too. The refusals here write null because the key, if
        // any, is already out and needs a value.
        if (!type.IsGenericType || dictionaryType is null)
        {
            Log.Error("Can't serialize non-generic dictionary");
            builder.Append("null");
            return;
        }

        var arguments = dictionaryType.GetGenericArguments();
        if (type.GetGenericArguments().Length != 2)
        {
            Log.Error("Can't serialize dictionary of different number of args than 2!");
            builder.Append("null");
            return;
        }

        // A nullable key is judged by the type it wraps. Other structs, such as Guid, are refused
        // although they have a text form.
        var keyType = Nullable.GetUnderlyingType(arguments[0]) ?? arguments[0];
        if (!keyType.IsPrimitive && !keyType.IsEnum && keyType != typeof(string) && keyType != typeof(decimal))
        {
            Log.ErrorFormat("Type {0} can't be used as a key in serialized dictionary!", keyType);
            builder.Append("null");
            return;
        }

        builder.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            // Enum keys are written by name, even where the same enum as a value would be a
            // number.
            var keyText = entry.Key switch
            {
                string s => s,
                bool b => b ? "true" : "false",
                Enum e => e.ToString(),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => entry.Key.ToString() ?? "",
            };
            // The added quotes tell WriteKey that the key is ready. They also keep an empty key
            // from being taken for no key, so it is written as "".
            Serialize(entry.Value, "\"" + Json.Escape(keyText) + "\"", null, args);
        }

        builder.Append('}');
    }

    /// <summary>
    /// A generic-object field: the root's generic data at the field's path, as an object that names its type first
    /// ("core_InstanceType") and then holds a simple value or a collection under "core_InstanceValue", or an object's
    /// members. Without generic data at that path, the field's own value is written in the same form.
    /// </summary>
    private static void SerializeGeneric(object? value, string? key, FieldInfo fieldInfo, JsonSerializationArgs args)
    {
        var builder = args.builder;
        if (args.dataProvider is null)
        {
            Log.ErrorFormat("Could not serialize generic data of the {0}", fieldInfo.Name);
            // No key has been written yet, but SerializeClass may already have put a comma before
            // this field.
            RemoveTrailingComma(builder);
            return;
        }

        // The provider gets to update before its data is read, so the two calls have to stay in
        // this order.
        args.dataProvider.UpdateIfDirty();
        var data = args.dataProvider.GetGenericData(args.currentPath);
        if (data is null && value is null)
        {
            WriteKey(builder, key);
            builder.Append("null");
            return;
        }

        var declared = fieldInfo.FieldType;
        // The type name stored in the data comes first, then the value's runtime type, then the
        // declared type if it is concrete and not object. The last case serves data without a type
        // name in a field whose value is null.
        var typeName = data?.Properties.GetValueOrDefault(InstanceTypeKey)?.Value is { Length: > 0 } stored ? stored
            : value is not null ? ReflectionUtility.GetCatalogueName(value.GetType())
            : declared.IsAbstract || declared.IsInterface || declared == typeof(object) ? null : ReflectionUtility.GetCatalogueName(declared);
        if (typeName is null)
        {
            // Data without a type, in a field that names none: nothing could read it back.
            Log.ErrorFormat("Could not serialize generic data of the {0}", fieldInfo.Name);
            RemoveTrailingComma(builder);
            return;
        }

        WriteKey(builder, key);
        // Stored data takes precedence, and the field's own value is then not written.
        if (data is not null)
        {
            JsonParser.Write(TypeFirst(data, typeName), builder);
        }
        else if (HoldsItsValue(value!))
        {
            builder.Append("{\"").Append(InstanceTypeKey).Append("\":\"").Append(Json.Escape(typeName)).Append("\",");
            // Passing null for the field matters: with fieldInfo the call would land in this
            // method again and recurse without end. The number 5 ends up as "core_InstanceValue":5
            // after the type name.
            Serialize(value, InstanceValueKey, null, args);
            builder.Append('}');
        }
        else
        {
            // With data missing, value is not null here, as that pair returned earlier.
            // SerializeClass adds the type name itself, since ShouldEncodeInstanceType is true for
            // a generic-object field.
            SerializeClass(value!, value!.GetType(), fieldInfo, args);
        }
    }

    /// <summary>Values written under "core_InstanceValue": those that are not an object of members.</summary>
    private static bool HoldsItsValue(object value)
    {
        // Has to match the branches of Serialize: a value that is not written through
        // SerializeClass has no place for a type name among its members and needs the wrapper.
        var type = value.GetType();
        return type.IsPrimitive || type.IsEnum || value is string or decimal or DateTime or TimeSpan or PropertyTree or ICustomJsonSerialization
            || (value is IEnumerable && !type.IsDefined(typeof(SerializeToJsonDirectlyAttribute), true));
    }

    /// <summary>The generic data with its type name as the first member, the rest in their order.</summary>
    private static PropertyTree TypeFirst(PropertyTree data, string typeName)
    {
        // Write follows insertion order, so the type name is added first to a new tree. An entry
        // already stored under that key is skipped below, as it would repeat the key.
        var ordered = new PropertyTree();
        ordered.AddProperty(InstanceTypeKey, new JsonProperty(typeName));
        foreach (var (key, leaf) in data.Properties)
        {
            if (key != InstanceTypeKey)
            {
                ordered.AddProperty(key, leaf);
            }
        }

        foreach (var (key, subtree) in data.PropertyTrees)
        {
            ordered.AddPropertyTree(key, subtree);
        }

        return ordered;
    }

    private static void RemoveTrailingComma(StringBuilder builder)
    {
        // The check is needed because a first member follows the opening brace, which has to stay.
        if (builder.Length > 0 && builder[^1] == ',')
        {
            builder.Length--;
        }
    }
}
