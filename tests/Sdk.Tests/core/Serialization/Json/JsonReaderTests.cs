/*
 * Reads JSON into the record types and checks the values, the fallbacks and the exact log lines. A
 * leaf that does not fit its field is logged and the rest of the object is still read, and a type
 * name that does not fit yields null. Misuse of the facade, such as a null type, throws instead.
 * Several tests compare the whole error list, so one extra log line fails them.
 */
using Maltrove;
using Maltrove.Serialization.Json;
using Maltrove.Utility;
using Sdk.Tests.core.Serialization.Json.Records;
using JsonFacade = Maltrove.Serialization.Json.Json;

namespace Sdk.Tests.core.Serialization.Json;

public sealed class JsonReaderTests : SdkTest
{
    public JsonReaderTests()
    {
        // The constructor runs before each test: it registers the assembly holding the record
        // types, whose names appear in the data, and gives the throw policy no settings, under
        // which the misuse test expects exceptions.
        ReflectionUtility.RegisterAssembly(typeof(Item).Assembly);
        Exceptions.Initialize(null);
    }

    [Theory]
    [InlineData("flag", "\"TRUE\"", "True", null)]
    [InlineData("flag", "\"yes\"", "False", "yes")]
    [InlineData("small", "255", "255", null)]
    [InlineData("small", "256", "0", "256")]
    [InlineData("signedSmall", "-5", "-5", null)]
    [InlineData("number", "\"x\"", "0", "x")]
    [InlineData("number", "1.5", "0", "1.5")]
    [InlineData("number", "\"42\"", "42", null)]
    [InlineData("unsignedNumber", "-1", "0", "-1")]
    [InlineData("big", "-9223372036854775808", "-9223372036854775808", null)]
    [InlineData("real", "1e3", "1000", null)]
    [InlineData("real", "\"1,5\"", "15", null)]
    [InlineData("single", "\"nope\"", "0", "nope")]
    [InlineData("money", "2.50", "2.50", null)]
    [InlineData("letter", "\"z\"", "z", null)]
    [InlineData("letter", "65", "A", null)]
    [InlineData("letter", "70000", "\0", "70000")]
    [InlineData("text", "\"null\"", "", null)]
    [InlineData("text", "null", "", null)]
    [InlineData("text", "12", "12", null)]
    [InlineData("colour", "1", "Green", null)]
    [InlineData("colour", "\"Red\"", "Red", null)]
    [InlineData("colour", "\"Purple\"", "Blue", "Purple")]
    [InlineData("maybe", "7", "7", null)]
    [InlineData("maybe", "null", "", null)]
    [InlineData("when", "\"2026-01-02T03:04:05\"", "01/02/2026 03:04:05", null)]
    [InlineData("when", "\"soon\"", "01/01/0001 00:00:00", "soon")]
    [InlineData("span", "\"1.02:03:04\"", "1.02:03:04", null)]
    [InlineData("span", "\"later\"", "00:00:00", "later")]
    [InlineData("anything", "\"t\"", "t", null)]
    [InlineData("anything", "5", "5", null)]
    [InlineData("anything", "null", "", null)]
    public void Leaves_ConvertForTheFieldType_OrFallBackWithALogLine(string field, string json, string expected, string? refused)
    {
        // Each case fills one field. A value is refused as a whole, not clipped or rounded: 256
        // for a byte and 1.5 for an int both leave 0, and 70000 is beyond the largest char, 65535.
        // The quoted "1,5" reads as 15, since the comma counts as a group separator. A quoted
        // "null" clears a string just as a bare null does.
        var values = JsonFacade.DeserializeFromString<Values>("{\"" + field + "\":" + json + "}")!;

        var value = typeof(Values).GetField(field)!.GetValue(values);
        // Compares invariant text, in which a null and an empty string look the same.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        // A refused value must give exactly one log line, and an accepted one none.
        Assert.Equal(refused is null ? [] : [$"Can't parse and match type for field: {field} with value '{refused}'"], host.Errors);
    }

    [Fact]
    public void TheFieldOfThatName_WinsOverAnAlias_AndUnknownKeysAreIgnored()
    {
        var marks = JsonFacade.DeserializeFromString<Marks>("{\"event_type\":\"e\",\"skipped\":9,\"privateField\":9,\"hidden\":40,\"unknown\":1}")!;

        // The key goes to the field really named event_type, so kind stays null although its alias
        // matches. The excluded field keeps its 1, while the private field marked for
        // serialization takes 40.
        Assert.Equal((null, "e", 1, 40), (marks.kind, marks.event_type, marks.skipped, (int)typeof(Marks).GetField("hidden", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(marks)!));
        // Here no field bears the key as its name, so the alias receives it.
        var aliased = JsonFacade.DeserializeFromString<Aliased>("{\"event_type\":\"k\"}")!;
        Assert.Equal("k", aliased.kind);
    }

    [Fact]
    public void AnAbstractlyDeclaredList_ReadsEachElementAsItsNamedType()
    {
        var drawing = new Drawing { shapes = [new Circle { radius = 1 }, new Square { side = 2 }], main = new Square { side = 3 } };

        // The fields are declared as IShape, so the concrete types can only come back through the
        // type names written into the text.
        var back = JsonFacade.DeserializeFromString<Drawing>(JsonFacade.SerializeToString(drawing))!;

        Assert.Equal(1, Assert.IsType<Circle>(back.shapes[0]).radius);
        Assert.Equal(2, Assert.IsType<Square>(back.shapes[1]).side);
        Assert.Equal(3, Assert.IsType<Square>(back.main).side);
    }

    [Theory]
    [InlineData("Sdk.Tests.core.Serialization.Json.Records.Item, Sdk.Tests")]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib")]
    [InlineData("Maltrove.Semaphore, Sdk")]
    [InlineData("No.Such.Type, Sdk")]
    public void AnInstanceTypeThatDoesNotFit_CreatesNothing_WithALogLine(string typeName)
    {
        // The names cover an existing type that is no IShape, types from other assemblies, and one
        // that does not exist; all give the same message.
        var json = "{\"main\":{\"core_InstanceType\":\"" + typeName + "\",\"radius\":1},\"concrete\":{\"radius\":2}}";

        var drawing = JsonFacade.DeserializeFromString<Drawing>(json)!;

        Assert.Null(drawing.main);
        // The refusal stays local: the sibling field after it is still read.
        Assert.Equal(2, drawing.concrete!.radius);
        Assert.Equal([$"The type '{typeName}' named in the data is not a Sdk.Tests.core.Serialization.Json.Records.IShape; nothing is read."], host.Errors);
    }

    [Fact]
    public void Collections_ReadLeavesBeforeObjects_AndMultiDimensionalArraysByShape()
    {
        var json = "{\"numbers\":[1,2],\"grid\":[[1,2,3],[4,5,6]],\"jagged\":[[1],[2,3]],\"names\":[\"a\",null,\"null\"],\"counts\":[3,{\"x\":1},4]," +
            "\"byName\":{\"x\":1,\"y\":\"bad\"},\"byNumber\":{\"7\":\"seven\",\"q\":\"dropped\"},\"byColour\":{\"Red\":{\"name\":\"r\"}},\"set\":[3]}";

        var back = JsonFacade.DeserializeFromString<Collections>(json)!;

        Assert.Equal([1, 2], back.numbers!);
        Assert.Equal(new[,] { { 1, 2, 3 }, { 4, 5, 6 } }, back.grid);
        Assert.Equal([[1], [2, 3]], back.jagged!);
        // In a list of strings a bare null becomes the text "null", unlike in a string field,
        // where it clears the value.
        Assert.Equal(["a", "null", "null"], back.names);
        // Plain values are read before objects, so 4 moves ahead of the object in the middle. That
        // object cannot become an int and ends as 0, without a log line.
        Assert.Equal([3, 4, 0], back.counts);
        // A bad value keeps its key and gets the default.
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 0 }, back.byName);
        Assert.Equal("seven", back.byNumber![7]);
        Assert.Equal("r", back.byColour![Colour.Red].name);
        // Dictionary errors name "value" or "key" as the field, not the dictionary's own name.
        Assert.Equal(
            ["Can't parse and match type for field: value with value 'bad'", "Can't parse and match type for field: key with value 'q'"],
            host.Errors);
    }

    [Fact]
    public void ObjectRequests_GiveMapsAndArraysOfTexts()
    {
        var map = Assert.IsType<Dictionary<string, object>>(JsonFacade.DeserializeFromString(typeof(object), "{\"a\":1,\"n\":null,\"o\":{\"b\":\"c\"},\"l\":[true]}"));

        // With object as the target there is no type to convert to, so numbers and booleans stay
        // as their JSON text; only null becomes a real null.
        Assert.Equal("1", map["a"]);
        Assert.Null(map["n"]);
        Assert.Equal("c", Assert.IsType<Dictionary<string, object>>(map["o"])["b"]);
        Assert.Equal(["true"], Assert.IsType<object[]>(map["l"]));
    }

    [Fact]
    public void TreesSelfMappersAndCallbacks()
    {
        var tree = JsonFacade.GetPropertyTreeFromJson("{\"core_InstanceType\":\"Sdk.Tests.core.Serialization.Json.Records.Item, Sdk.Tests\",\"v\":\"HI\",\"value\":3}");

        // Asking for a PropertyTree returns the same instance, whatever type name it holds.
        Assert.Same(tree, JsonFacade.DeserializeFromPropertyTree<PropertyTree>(tree));
        Assert.Equal("hi", JsonFacade.DeserializeFromString<Custom>("{\"v\":\"HI\"}")!.value);
        Assert.Equal(3, JsonFacade.DeserializeFromString<Notified>("{\"value\":3}")!.seenWhenTold);
        // The tree names Item, which is not a Custom, so nothing is created even though "v" is
        // present. This is the only call here that logs an error.
        Assert.Null(JsonFacade.DeserializeFromPropertyTree<Custom>(tree));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void MisuseIsReported_ThroughTheThrowPolicy()
    {
        Assert.Equal("Property tree cannot be null (Parameter 'propertyTree')", Assert.Throws<ArgumentNullException>(() => JsonFacade.DeserializeFromPropertyTree(typeof(Item), null!)).Message);
        Assert.Equal("Type cannot be null when deserializing object (Parameter 'type')", Assert.Throws<ArgumentNullException>(() => JsonFacade.DeserializeFromPropertyTree(null!, new PropertyTree())).Message);
        Assert.Throws<NotSupportedException>(() => JsonFacade.GetContainerFromJson("{}"));
    }

    /// <summary>
    /// Unlike Marks, it has no field named event_type to compete with the alias.
    /// </summary>
    public sealed class Aliased
    {
        [SerializeToJsonAs("event_type")]
        public string? kind;
    }
}
