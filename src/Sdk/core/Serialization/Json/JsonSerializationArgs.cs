/*
 * Carries what a recursive write needs from level to level. GoDeeper returns a new instance that
 * shares the builder, data provider and attribute types and differs just in its path, so siblings
 * cannot disturb each other's position. JsonSerializer uses that path to look up generic data.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Maltrove.Serialization.Json;

/// <summary>One level of a write: the shared text, the root's generic data and the path from the root.</summary>
public sealed class JsonSerializationArgs
{
    public readonly Type[]? dontSerializeFieldAttributesTypes;
    public readonly StringBuilder builder;
    public readonly IGenericDataProvider? dataProvider;
    public readonly string currentPath;

    public JsonSerializationArgs(StringBuilder builder, IGenericDataProvider? dataProvider, Type[]? dontSerializeFieldAttributesTypes = null, string currentPath = "")
    {
        this.builder = builder;
        this.dataProvider = dataProvider;
        this.dontSerializeFieldAttributesTypes = dontSerializeFieldAttributesTypes;
        this.currentPath = currentPath;
    }

    public JsonSerializationArgs GoDeeper(FieldInfo fieldInfo)
    {
        ArgumentNullException.ThrowIfNull(fieldInfo);
        return Deeper(fieldInfo.Name);
    }

    public JsonSerializationArgs GoDeeper(int index) => Deeper(index.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The first step gets no leading slash: field "items" and then index 2 give "items/2".
    /// </summary>
    private JsonSerializationArgs Deeper(string step) =>
        new(builder, dataProvider, dontSerializeFieldAttributesTypes, currentPath.Length == 0 ? step : $"{currentPath}/{step}");
}
