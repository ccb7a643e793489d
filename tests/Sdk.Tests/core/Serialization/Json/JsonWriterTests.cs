/*
 * Checks the exact text the writer produces for the record types, from field order and attributes
 * to type names, escaping and pretty printing. Some tests read the text back to show that the
 * values survive. Expected texts follow the declaration order of the records, so the two must
 * change together. Values that cannot be written become null or are left out, with an error in the
 * log where the test expects one.
 */
using Engine;
using Maltrove.Serialization.Json;
using Maltrove.Utility;
using Sdk.Tests.core.Serialization.Json.Records;
using JsonFacade = Maltrove.Serialization.Json.Json;

namespace Sdk.Tests.core.Serialization.Json;

public sealed class JsonWriterTests : SdkTest
{
    public JsonWriterTests() => ReflectionUtility.RegisterAssembly(typeof(Item).Assembly);

    [Fact]
    public void Fields_AreWrittenInOrder_DerivedFirst_Compact()
    {
        // Null members are written, not skipped.
        Assert.Equal("{\"name\":null,\"count\":5}", JsonFacade.SerializeToString(new Item { count = 5 }));
        Assert.Equal("{\"own\":2,\"baseField\":1}", JsonFacade.SerializeToString(new Derived()));
        Assert.Equal("\"text\"", JsonFacade.SerializeToString("text"));
        Assert.Equal("null", JsonFacade.SerializeToString(null));
    }

    /// <summary>Generic-object fields name their type first; a simple value sits under "core_InstanceValue"; generic data wins over the field.</summary>
    [Theory]
    [InlineData("value", "{\"core_InstanceType\":\"System.Int32, System.Private.CoreLib\",\"core_InstanceValue\":5}")]
    [InlineData("text", "{\"core_InstanceType\":\"System.String, System.Private.CoreLib\",\"core_InstanceValue\":\"five\"}")]
    [InlineData("list", "{\"core_InstanceType\":\"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\",\"core_InstanceValue\":[1,2]}")]
    [InlineData("data", "{\"core_InstanceType\":\"System.Int32, System.Private.CoreLib\",\"core_InstanceValue\":9}")]
    public void GenericObjects_AreWrittenWithTheirType_AndReadBack(string fixture, string amountJson)
    {
        var section = DataAsset.CreateInstance<GenericSection>();
        section.shape = new Circle { radius = 2 };
        switch (fixture)
        {
            case "value": section.amount = 5; break;
            case "text": section.amount = "five"; break;
            case "list": section.amount = new List<int> { 1, 2 }; break;
            default:
                // The field holds 5 and the generic data 9, so the 9 in the expected text can only
                // have come from the data.
                section.amount = 5;
                var data = section.GetOrCreateGenericData("amount");
                // The value is added before the type, yet the expected text has the type first.
                // The Number kind keeps the 9 unquoted.
                data.AddProperty("core_InstanceValue", new JsonProperty("9", JsonObjectType.Number));
                data.AddProperty("core_InstanceType", new JsonProperty("System.Int32, System.Private.CoreLib"));
                break;
        }

        var json = JsonFacade.SerializeToString(section);

        // Looks for a fragment only, so whatever else the section writes around these two fields
        // does not matter.
        Assert.Contains("\"amount\":" + amountJson + ",\"shape\":{\"core_InstanceType\":\"Sdk.Tests.core.Serialization.Json.Records.Circle, Sdk.Tests\",\"radius\":2}", json, StringComparison.Ordinal);
        var back = JsonFacade.DeserializeFromString<GenericSection>(json)!;
        // Compares JSON instead of the objects, which lets one line cover the number, the string
        // and the list. The data case expects 9, not the 5 still held by the field.
        Assert.Equal(JsonFacade.SerializeToString(fixture == "data" ? 9 : section.amount), JsonFacade.SerializeToString(back.amount));
        Assert.Equal(2, Assert.IsType<Circle>(back.shape).radius);
    }

    [Fact]
    public void AGenericObject_WithoutGenericData_IsLeftOut_WithTheError()
    {
        // The field disappears with its key and is not written as null; the ordinary field before
        // it is unaffected.
        Assert.Equal("{\"before\":1}", JsonFacade.SerializeToString(new NoGenericData()));
        Assert.Contains("Could not serialize generic data of the amount", host.Errors);
    }

    [Fact]
    public void Attributes_ChooseKeysFieldsAndQuoting()
    {
        var json = JsonFacade.SerializeToString(new Marks { kind = "k", event_type = "e" });

        // The key event_type comes out twice, once through the alias of kind and once from the
        // field of that name. Constants, delegates, unmarked private fields and excluded fields
        // are missing. Plain enums and chars are written as numbers, so Green gives 1 and 'A'
        // gives 65, while the string attribute gives the enum's name or quotes the number or flag.
        Assert.Equal(
            "{\"event_type\":\"k\",\"event_type\":\"e\",\"forced\":3,\"hidden\":4,\"engineField\":5,\"quotedNumber\":\"8\",\"quotedFlag\":\"true\"," +
            "\"colourName\":\"Blue\",\"colour\":1,\"named\":\"Second\",\"letter\":65}",
            json);
    }

    [Fact]
    public void ScalarsDatesAndSpans_UseTheInvariantForms()
    {
        var values = new Values
        {
            flag = true,
            number = -3,
            real = 0.1,
            single = 1.5f,
            money = 1234.5m,
            big = long.MaxValue,
            when = new DateTime(2026, 1, 2, 3, 4, 5),
            span = new TimeSpan(1, 2, 3, 4),
            text = "a\"b",
            maybe = 4,
        };

        var json = JsonFacade.SerializeToString(values);

        // The comma after the value shows that it ends there and is unquoted.
        Assert.Contains("\"flag\":true,", json, StringComparison.Ordinal);
        Assert.Contains("\"number\":-3,", json, StringComparison.Ordinal);
        Assert.Contains("\"big\":9223372036854775807,", json, StringComparison.Ordinal);
        // These three fields are declared next to each other, which is why one fragment can check
        // them together.
        Assert.Contains("\"single\":1.5,\"real\":0.1,\"money\":1234.5,", json, StringComparison.Ordinal);
        Assert.Contains("\"text\":\"a\\\"b\"", json, StringComparison.Ordinal);
        Assert.Contains("\"maybe\":4,", json, StringComparison.Ordinal);
        // The date carries no zone, and the span puts days before a dot: 1 day, 2 hours, 3 minutes
        // and 4 seconds give 1.02:03:04.
        Assert.Contains("\"when\":\"2026-01-02T03:04:05\",\"span\":\"1.02:03:04\"", json, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void NonFiniteNumbers_AreWrittenAsNull_SoTheTextStaysJson(double value)
    {
        // The cast to float keeps NaN and infinity, so both floating-point paths are tested. JSON
        // has no notation for either.
        var json = JsonFacade.SerializeToString(new Values { real = value, single = (float)value });

        Assert.Contains("\"single\":null,\"real\":null,", json, StringComparison.Ordinal);
        // The null reads back as 0, so the original value is lost in the round trip.
        Assert.Equal(0, JsonFacade.DeserializeFromString<Values>(json)!.real);
    }

    [Fact]
    public void ElementsOfAnAbstractlyDeclaredList_CarryTheirCatalogueTypeName()
    {
        var drawing = new Drawing { shapes = [new Circle { radius = 1 }, new Square { side = 2 }], main = new Square(), concrete = new Circle() };

        var json = JsonFacade.SerializeToString(drawing);

        // The type name appears where the declared type is IShape. The field declared as Circle
        // needs none, because its type is already known from the declaration.
        Assert.Equal(
            "{\"shapes\":[{\"core_InstanceType\":\"Sdk.Tests.core.Serialization.Json.Records.Circle, Sdk.Tests\",\"radius\":1}," +
            "{\"core_InstanceType\":\"Sdk.Tests.core.Serialization.Json.Records.Square, Sdk.Tests\",\"side\":2}]," +
            "\"main\":{\"core_InstanceType\":\"Sdk.Tests.core.Serialization.Json.Records.Square, Sdk.Tests\",\"side\":0},\"concrete\":{\"radius\":0}}",
            json);
    }

    [Fact]
    public void CollectionsAndDictionaries()
    {
        var collections = new Collections
        {
            numbers = [1, 2],
            grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } },
            jagged = [[1], [2, 3]],
            names = ["a"],
            byName = new() { ["x\"y"] = 1 },
            byNumber = new() { [7] = "seven" },
            byColour = new() { [Colour.Red] = new Item { name = "r" } },
            set = [3],
        };

        var json = JsonFacade.SerializeToString(collections);

        // Keys are always quoted: the number 7 becomes "7", and an enum key uses its name although
        // an enum value is written as a number. A rectangular array is written as nested rows,
        // just like a jagged one. Collections left unset appear as null.
        Assert.Equal(
            "{\"numbers\":[1,2],\"grid\":[[1,2,3],[4,5,6]],\"jagged\":[[1],[2,3]],\"names\":[\"a\"],\"counts\":null," +
            "\"byName\":{\"x\\\"y\":1},\"byNumber\":{\"7\":\"seven\"},\"byColour\":{\"Red\":{\"name\":\"r\",\"count\":0}},\"badKey\":null,\"set\":[3]}",
            json);
    }

    [Fact]
    public void ADictionaryWithAnObjectKey_IsWrittenAsNull_WithTheError()
    {
        var json = JsonFacade.SerializeToString(new Collections { badKey = new() { [new Item()] = 1 } });

        // One unusable key type voids the whole dictionary, not just the entry.
        Assert.Contains("\"badKey\":null", json, StringComparison.Ordinal);
        Assert.Equal(["Type Sdk.Tests.core.Serialization.Json.Records.Item can't be used as a key in serialized dictionary!"], host.Errors);
    }

    [Fact]
    public void TreesAndSelfMappingObjects_WriteTheirTrees()
    {
        var tree = JsonFacade.GetPropertyTreeFromJson("{\"a\":[1,\"x\"]}");

        Assert.Equal("{\"a\":[1,\"x\"]}", JsonFacade.SerializeToString(tree));
        // The upper-case text shows that the object's own Serialize was used.
        Assert.Equal("{\"v\":\"HI\"}", JsonFacade.SerializeToString(new Custom { value = "hi" }));
        // Leaves in a tree hold text, so the count is compared with "1".
        Assert.Equal("1", JsonFacade.SerializeToPropertyTree(new Item { count = 1 }).GetProperty("count")!.Value);
    }

    [Theory]
    [InlineData("quote\" backslash\\ tab\t line\u2028", "quote\\\" backslash\\\\ tab\\t line\\u2028")]
    [InlineData("\b\f\n\r/", "\\b\\f\\n\\r/")]
    [InlineData("\u0001\u007f\u009f\u00ad\u0600\u070f\u17b4\u200c\u202f\u2060\ufeff\ufff0", "\\u0001\\u007f\\u009f\\u00ad\\u0600\\u070f\\u17b4\\u200c\\u202f\\u2060\\ufeff\\ufff0")]
    [InlineData("é ü 中 \u00a0", "é ü 中 \u00a0")]
    [InlineData("", "")]
    public void Escape(string text, string escaped)
    {
        // Beyond quotes, backslashes and control characters, invisible formatting characters such
        // as U+200C and U+FEFF are escaped too. The slash, accented letters and the no-break space
        // U+00A0 pass unchanged.
        Assert.Equal(escaped, JsonFacade.Escape(text));
        if (text.Length > 0)
        {
            // Parsing must undo the escaping exactly; the empty text is left out of this step.
            Assert.Equal(text, JsonFacade.GetPropertyTreeFromJson("{\"k\":\"" + escaped + "\"}").GetProperty("k")!.Value);
        }
    }

    [Fact]
    public void PrettyPrinting_PutsMembersOnTabbedLines_AndLeavesTextsAlone()
    {
        Assert.Equal("{\n\t\"a\": [\n\t\t1\n\t]\n}", JsonFacade.SerializeToString(JsonFacade.GetPropertyTreeFromJson("{\"a\":[1]}"), true));
        // An empty object still gets its inner line, which holds just the tab.
        Assert.Equal("{\n\t\n}", JsonUtility.PrettyPrintJson("{}"));
        // Brackets, commas and colons inside a text must not cause line breaks, and the escaped
        // quote must not be taken for the end of the text.
        Assert.Equal("{\n\t\"k\": \"a,{b}:\\\"[c]\",\n\t\"n\": 1\n}", JsonUtility.PrettyPrintJson("{\"k\":\"a,{b}:\\\"[c]\",\"n\":1}"));
    }

    [Fact]
    public async Task JsonHttpContent_IsTheCompactJsonAsUtf8ApplicationJson()
    {
        using var content = new JsonHttpContent(new Item { name = "é", count = 1 });

        Assert.Equal("application/json", content.Headers.ContentType!.MediaType);
        Assert.Equal("utf-8", content.Headers.ContentType.CharSet);
        // The non-ASCII é is sent as itself in UTF-8, not as an escape.
        Assert.Equal("{\"name\":\"é\",\"count\":1}", await content.ReadAsStringAsync());
        var payload = JsonPayload.CreatePostFromObject(new Item());
        // The binary form must be the same text as Payload, encoded as UTF-8.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(payload.Payload), payload.BinaryData);
        Assert.Equal(("application/json", "POST"), (payload.ContentType, payload.DefaultMethod));
    }

    [Fact]
    public void NumbersReadBack_ThroughTheReader()
    {
        // These values expose lost precision: a third needs all its digits to come back equal, and
        // ulong.MaxValue, 18446744073709551615, would change if it passed through a double.
        var values = new Values { single = 0.1f, real = 1.0 / 3.0, money = 0.3m, big = long.MinValue, unsignedBig = ulong.MaxValue };

        var back = JsonFacade.DeserializeFromString<Values>(JsonFacade.SerializeToString(values))!;

        // The comparison is exact, with no tolerance for the floating-point fields.
        Assert.Equal((values.single, values.real, values.money, values.big, values.unsignedBig), (back.single, back.real, back.money, back.big, back.unsignedBig));
    }
}
