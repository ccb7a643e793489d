/*
 * Gives one entry point for JSON work and hands the jobs on: JsonSerializer writes objects as
 * text, JsonParser turns text into property trees and back, and JsonDeserializer fills objects
 * from trees. Reading an object from a string takes two steps, text to tree and tree to object.
 * The container-named methods forward to the property-tree ones, except GetContainerFromJson,
 * which throws. Escape and Enquote are helpers for writing string literals.
 */
using System.Globalization;
using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>The SDK's JSON: objects to text by their fields, text to property trees, and trees back to objects.</summary>
/// <remarks>Stateless; any thread.</remarks>
public static class Json
{
    public static string SerializeToString(object? value) => JsonSerializer.Serialize(value);

    public static string SerializeToString(object? value, bool prettyPrint)
    {
        var text = SerializeToString(value);
        return prettyPrint ? JsonUtility.PrettyPrintJson(text) : text;
    }

    /// <summary>
    /// The tree comes from parsing the written text, so it holds what that text holds, at the cost
    /// of both steps.
    /// </summary>
    public static PropertyTree SerializeToPropertyTree(object? value) => GetPropertyTreeFromJson(SerializeToString(value));

    /// <summary>The tree of a JSON text; malformed text raises <see cref="InvalidJsonFormatException"/>.</summary>
    public static PropertyTree GetPropertyTreeFromJson(string input)
    {
        var end = 0;
        return JsonParser.ParseJsonToPropertyTree(input, 0, ref end);
    }

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree) => JsonParser.GetJsonFromPropertyTree(propertyTree);

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree, bool prettyPrint)
    {
        var text = GetJsonFromPropertyTree(propertyTree);
        return prettyPrint ? JsonUtility.PrettyPrintJson(text) : text;
    }

    public static object? DeserializeFromString(Type type, string input)
    {
        var tree = GetPropertyTreeFromJson(input);
        if (tree is null)
        {
            Log.Error("Can't deserialize as object");
            return null;
        }

        return DeserializeFromPropertyTree(type, tree);
    }

    public static T? DeserializeFromString<T>(string input) => (T?)DeserializeFromString(typeof(T), input);

    public static object? DeserializeFromPropertyTree(Type type, PropertyTree propertyTree) => JsonDeserializer.DeserializeFromPropertyTree(type, propertyTree);

    public static T? DeserializeFromPropertyTree<T>(PropertyTree propertyTree) => (T?)DeserializeFromPropertyTree(typeof(T), propertyTree);

    /// <summary>The older tree type is gone: these take and give a <see cref="PropertyTree"/>.</summary>
    public static string GetJsonFromContainer(PropertyTree container) => GetJsonFromPropertyTree(container);

    public static object? DeserializeFromContainer(Type type, PropertyTree container) => DeserializeFromPropertyTree(type, container);

    public static PropertyTree SerializeToContainer(object? value) => SerializeToPropertyTree(value);

    public static PropertyTree GetContainerFromJson(string input) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    /// <summary>
    /// Adds only the quotes; a text that may hold quotes, backslashes or controls has to go through
    /// Escape first.
    /// </summary>
    public static string Enquote(string val) => string.Format(CultureInfo.InvariantCulture, "\"{0}\"", val);

    /// <summary>
    /// The text with JSON escapes: the short forms, a backslash before quotes and backslashes, and "\u" codes for
    /// controls and the invisible format characters (line and paragraph separators among them) that break readers.
    /// </summary>
    public static string Escape(string? stringToEscape)
    {
        if (string.IsNullOrEmpty(stringToEscape))
        {
            return "";
        }

        // Made at the first character that needs an escape, so a text without any is returned as
        // the same instance and nothing is copied.
        StringBuilder? builder = null;
        for (var i = 0; i < stringToEscape.Length; i++)
        {
            var c = stringToEscape[i];
            var escaped = c switch
            {
                '\b' => "\\b",
                '\t' => "\\t",
                '\n' => "\\n",
                '\f' => "\\f",
                '\r' => "\\r",
                '"' => "\\\"",
                '\\' => "\\\\",
                _ => NeedsCode(c) ? string.Format(CultureInfo.InvariantCulture, "\\u{0:x4}", (int)c) : null,
            };
            if (escaped is null)
            {
                builder?.Append(c);
                continue;
            }

            // Starts with the i characters already passed as plain. For a"b the quote is at i = 1,
            // so the builder begins with a, takes \" and then b. The 16 is only spare starting
            // capacity.
            builder ??= new StringBuilder(stringToEscape, 0, i, stringToEscape.Length + 16);
            builder.Append(escaped);
        }

        return builder?.ToString() ?? stringToEscape;
    }

    private static bool NeedsCode(char c) =>
        c < 0x20 || c is >= '\u007f' and <= '\u009f' || c == '\u00ad' || c is >= '\u0600' and <= '\u0604' || c == '\u070f' ||
        c is '\u17b4' or '\u17b5' || c is >= '\u200c' and <= '\u200f' || c is >= '\u2028' and <= '\u202f' ||
        c is >= '\u2060' and <= '\u206f' || c == '\ufeff' || c >= '\ufff0';
}
