using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// The engine's serialiser of plain records to and from JSON text: content fields (public or marked
/// <see cref="SerializeFieldAttribute"/>, not <see cref="NonSerializedAttribute"/>) in declaration order,
/// base class first; nested records, lists and arrays; enums as numbers; references to engine objects
/// as {"instanceID":N}. Properties and delegates are never written.
/// </summary>
public static class RecordSerializer
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(true);

    public static string ToJson(object? record, bool prettyPrint = false)
    {
        if (record is null)
        {
            return "";
        }

        return JsonSerializer.Serialize(record, record.GetType(), prettyPrint ? Indented : Compact);
    }

    /// <summary>A new record from JSON text; members missing from the text keep the record's defaults.</summary>
    /// <exception cref="ArgumentException">The text is empty.</exception>
    /// <exception cref="JsonException">The text is not JSON of the record's shape.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <inheritdoc cref="FromJson{T}(string)"/>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new ArgumentException("The JSON text is empty.", nameof(json));
        }

        // Half a character cannot become the UTF-8 the reader takes; it is malformed text like any other, not a bad argument.
        var lone = IndexOfLoneSurrogate(json);
        if (lone >= 0)
        {
            throw new JsonException($"The JSON text holds half a character (a lone surrogate) at position {lone}.");
        }

        return JsonSerializer.Deserialize(json, type, Compact);
    }

    private static int IndexOfLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OnlyContentFields } },
        };
        options.Converters.Add(new EngineObjectReferenceConverterFactory());
        return options;
    }

    private static void OnlyContentFields(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeof(EngineObject).IsAssignableFrom(typeInfo.Type))
        {
            return;
        }

        typeInfo.Properties.Clear();
        var order = 0;
        foreach (var field in ContentFields.Of(typeInfo.Type))
        {
            var property = typeInfo.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            property.Order = order++;
            typeInfo.Properties.Add(property);
        }
    }

    private sealed class EngineObjectReferenceConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeof(EngineObject).IsAssignableFrom(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(EngineObjectReferenceConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class EngineObjectReferenceConverter<T> : JsonConverter<T>
        where T : EngineObject
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind == JsonValueKind.Object &&
                document.RootElement.TryGetProperty("instanceID", out var id) && id.TryGetInt32(out var value))
            {
                return EngineObjectIds.Find(value) as T;
            }

            return null;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("instanceID", EngineObject.IsNull(value) ? 0 : EngineObjectIds.Remember(value));
            writer.WriteEndObject();
        }
    }
}
