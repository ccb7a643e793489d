/*
 * Holds the types that the JSON reader and writer tests pass through reflection. Field names,
 * declaration order and initial values are part of the expected texts, so renaming, reordering or
 * changing one breaks assertions elsewhere. The attributes and access levels differ on purpose, to
 * cover which fields are written and under which key.
 */
#pragma warning disable CS0169, CS0414, CS0649, IDE0044, IDE0051, CA2227 // records written and read through reflection
using Engine;
using Maltrove;
using Maltrove.Serialization.Json;

namespace Sdk.Tests.core.Serialization.Json.Records;

public class Item
{
    public string? name;
    public int count;
}

public class Base
{
    public int baseField = 1;
}

/// <summary>
/// Its own field is written ahead of the inherited one: {"own":2,"baseField":1}.
/// </summary>
public class Derived : Base
{
    public int own = 2;
}

public enum Colour
{
    Red,
    Green,
    Blue,
}

/// <summary>
/// The attribute sits on the type, so a plain field of it is written as "Second", while a Colour
/// field without an attribute is written as a number.
/// </summary>
[SerializeToJsonAsString]
public enum Named
{
    First,
    Second,
}

public class Marks
{
    /// <summary>
    /// Shares its key with the field below, which lets the tests check which of the two receives
    /// the value on reading.
    /// </summary>
    [SerializeToJsonAs("event_type")]
    public string? kind;
    public string? event_type;
    [DontSerializeToJson]
    public int skipped = 1;
    [NonSerialized]
    public int notSerialized = 2;
    /// <summary>
    /// SerializeToJson outweighs NonSerialized, so this field is written.
    /// </summary>
    [NonSerialized]
    [SerializeToJson]
    public int forced = 3;
    [SerializeToJson]
    private int hidden = 4;
    [SerializeField]
    private int engineField = 5;
    private int privateField = 6;
    public const int Constant = 7;
    public Action? callback;
    [SerializeToJsonAsString]
    public int quotedNumber = 8;
    [SerializeToJsonAsString]
    public bool quotedFlag = true;
    [SerializeToJsonAsString]
    public Colour colourName = Colour.Blue;
    public Colour colour = Colour.Green;
    public Named named = Named.Second;
    public char letter = 'A';
}

/// <summary>
/// The non-default initial values of text and colour show whether a read replaced them: "Purple" is
/// refused and leaves Blue, while a null clears "preset".
/// </summary>
public class Values
{
    public bool flag;
    public byte small;
    public sbyte signedSmall;
    public short shortValue;
    public ushort ushortValue;
    public int number;
    public uint unsignedNumber;
    public long big;
    public ulong unsignedBig;
    public float single;
    public double real;
    public decimal money;
    public char letter;
    public string? text = "preset";
    public Colour colour = Colour.Blue;
    public int? maybe;
    public DateTime when;
    public TimeSpan span;
    public object? anything;
}

public interface IShape
{
}

public sealed class Circle : IShape
{
    public float radius;
}

public sealed class Square : IShape
{
    public float side;
}

public class Drawing
{
    public List<IShape> shapes = [];
    public IShape? main;
    public Circle? concrete;
}

public class Collections
{
    public int[]? numbers;
    public int[,]? grid;
    public int[][]? jagged;
    public List<string>? names;
    public List<int>? counts;
    public Dictionary<string, int>? byName;
    public Dictionary<int, string>? byNumber;
    public Dictionary<Colour, Item>? byColour;
    /// <summary>
    /// Item cannot serve as a JSON key, so a filled dictionary here is written as null with an
    /// error.
    /// </summary>
    public Dictionary<Item, int>? badKey;
    public HashSet<int>? set;
}

/// <summary>
/// Maps itself with a change of case, "hi" to "HI" and back, so the result proves that these
/// methods ran and not the field-by-field mapping. Deserialize needs a "v" entry in the tree.
/// </summary>
public sealed class Custom : ICustomJsonSerialization
{
    public string value = "";

    public PropertyTree Serialize()
    {
        var tree = new PropertyTree();
        tree.AddProperty("v", new JsonProperty(value.ToUpperInvariant()));
        return tree;
    }

    public void Deserialize(PropertyTree propertyTree) => value = propertyTree.GetProperty("v")!.Value.ToLowerInvariant();
}

public sealed class Notified : System.Runtime.Serialization.IDeserializationCallback
{
    public int value;
    /// <summary>
    /// Equals value only if the callback runs after the fields are filled; -1 means it was not
    /// called.
    /// </summary>
    public int seenWhenTold = -1;

    public void OnDeserialization(object? sender) => seenWhenTold = value;
}

/// <summary>A section whose generic-object fields are written from its generic data.</summary>
public sealed class GenericSection : Maltrove.Config.SerializedConfigNode
{
    [GenericObject]
    public object? amount;

    [GenericObject]
    public IShape? shape;

    public override string Key => "generic";
}

/// <summary>A generic-object field on an object that carries no generic data.</summary>
public sealed class NoGenericData
{
    public int before = 1;

    [GenericObject]
    public object? amount = 5;
}
