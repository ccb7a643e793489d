using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// A node of the JSON document model: object, array, number, string, boolean or null.
/// Reading never throws for a missing member or element: it yields <see cref="Missing"/>, whose values read as
/// "", 0 and false, so saved records written by older versions load with defaults.
/// </summary>
/// <remarks>Not thread-safe; a document belongs to whoever builds or parsed it.</remarks>
public abstract class JSONNode
{
    /// <summary>What reading an absent member or element yields: a null node that reads as empty.</summary>
    public static JSONNode Missing { get; } = new JSONNull(missing: true);

    public abstract JSONNodeKind Kind { get; }

    public bool IsObject => Kind == JSONNodeKind.Object;

    public bool IsArray => Kind == JSONNodeKind.Array;

    public bool IsNumber => Kind == JSONNodeKind.Number;

    public bool IsString => Kind == JSONNodeKind.String;

    public bool IsBoolean => Kind == JSONNodeKind.Boolean;

    public bool IsNull => Kind == JSONNodeKind.Null;

    /// <summary>True for the placeholder that stands for an absent member or element.</summary>
    public virtual bool IsMissing => false;

    /// <summary>Members of an object or elements of an array; 0 for every other node.</summary>
    public virtual int Count => 0;

    /// <summary>The text form: a string's text, a number in the invariant culture, "true"/"false", "" otherwise.</summary>
    public virtual string Value => "";

    public virtual double AsDouble => double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    public float AsFloat => (float)AsDouble;

    /// <summary>The number with its fraction dropped toward zero, clamped to the int range.</summary>
    public int AsInt => (int)TruncateClamped(AsDouble, int.MinValue, int.MaxValue);

    public long AsLong => (long)TruncateClamped(AsDouble, long.MinValue, long.MaxValue);

    public virtual bool AsBool => bool.TryParse(Value, out var b) && b;

    /// <summary>This node as an object, or null when it is none.</summary>
    public JSONObject? AsObject => this as JSONObject;

    /// <summary>This node as an array, or null when it is none.</summary>
    public JSONArray? AsArray => this as JSONArray;

    public virtual IEnumerable<string> Keys => [];

    /// <summary>Values of an object's members or an array's elements, in order.</summary>
    public virtual IEnumerable<JSONNode> Children => [];

    /// <summary>A member of an object; <see cref="Missing"/> when absent or when this is no object.</summary>
    public virtual JSONNode this[string key]
    {
        get => Missing;
        set => throw new InvalidOperationException($"Cannot set member \"{key}\" on a JSON {Kind}; only objects have members.");
    }

    /// <summary>An element of an array; <see cref="Missing"/> when out of range or when this is no array.</summary>
    public virtual JSONNode this[int index]
    {
        get => Missing;
        set => throw new InvalidOperationException($"Cannot set element {index} on a JSON {Kind}; only arrays have elements.");
    }

    public virtual bool HasKey(string key) => false;

    /// <summary>A deep copy.</summary>
    public abstract JSONNode Clone();

    /// <summary>Parses JSON text; throws <see cref="JSONParseException"/> on anything that is not one JSON value.</summary>
    public static JSONNode Parse(string text) => JSONReader.Parse(text);

    /// <summary>The compact text: no whitespace, members in insertion order, G15 numbers.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        WriteTo(builder);
        return builder.ToString();
    }

    public void WriteTo(StringBuilder builder) => JSONWriter.Write(this, builder);

    public static implicit operator JSONNode(string? value) => value is null ? new JSONNull() : new JSONString(value);

    public static implicit operator JSONNode(double value) => new JSONNumber(value);

    public static implicit operator JSONNode(float value) => new JSONNumber(value);

    public static implicit operator JSONNode(int value) => new JSONNumber(value);

    public static implicit operator JSONNode(long value) => new JSONNumber(value);

    public static implicit operator JSONNode(bool value) => new JSONBool(value);

    private static double TruncateClamped(double value, double min, double max) =>
        double.IsNaN(value) ? 0 : Math.Clamp(Math.Truncate(value), min, max);
}
