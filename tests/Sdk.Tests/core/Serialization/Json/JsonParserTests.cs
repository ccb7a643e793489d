/*
 * Checks how JSON text becomes a PropertyTree and how that tree is written back, along with the
 * messages for text the parser refuses. Improper bare values are logged and kept, while structural
 * errors throw InvalidJsonFormatException. The facade is spelled out in full because within this
 * namespace the bare name Json means the namespace itself.
 */
using Maltrove;
using Maltrove.Serialization.Json;

namespace Sdk.Tests.core.Serialization.Json;

public sealed class JsonParserTests : SdkTest
{
    [Fact]
    public void AMixedArray_KeepsLeavesAndSubTreesApart_AndWritesBackTheSame()
    {
        var tree = Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson("[1,\"a\",{\"b\":2}]");

        Assert.True(tree.HasSequentialLayout);
        Assert.Equal(JsonObjectType.Number, ((JsonProperty)tree.GetProperty("0")!).ObjectType);
        Assert.Equal(JsonObjectType.String, ((JsonProperty)tree.GetProperty("1")!).ObjectType);
        // Array elements are stored under their index as key, and a slash steps into a subtree, so
        // "2/b" is member b of the third element.
        Assert.Equal("2", tree.GetProperty("2/b")!.Value);
        Assert.Equal("[1,\"a\",{\"b\":2}]", Maltrove.Serialization.Json.Json.GetJsonFromPropertyTree(tree));
    }

    [Theory]
    [InlineData("{ \"t\" : true , \"f\":false,\"n\": null }", "{\"t\":true,\"f\":false,\"n\":null}")]
    [InlineData("{\"e\":\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00e9\\u2028\"}", "{\"e\":\"\\\"\\\\/\\b\\f\\n\\r\\té\\u2028\"}")]
    [InlineData("{\"n\":-0.5e+10,\"z\":0,\"big\":1E400}", "{\"n\":-0.5e+10,\"z\":0,\"big\":1E400}")]
    [InlineData("{\"a\":[],\"o\":{},\"l\":[[1],[2,[3]]]}", "{\"a\":[],\"o\":{},\"l\":[[1],[2,[3]]]}")]
    [InlineData("", "{}")]
    [InlineData("  {\"a\":1}  trailing", "{\"a\":1}")]
    public void WellFormedText_ParsesAndWritesBackCompact(string json, string compact)
    {
        Assert.Equal(compact, Maltrove.Serialization.Json.Json.GetJsonFromPropertyTree(Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson(json)));
        Assert.Empty(host.Log.Entries);
    }

    [Theory]
    [InlineData("tru")]
    [InlineData("1e+")]
    [InlineData("01")]
    [InlineData("-")]
    [InlineData(".5")]
    [InlineData("1.")]
    [InlineData("+1")]
    [InlineData("NaN")]
    public void AnImproperBareValue_IsLoggedAndKeptAsText(string value)
    {
        var tree = Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson("{\"a\": " + value + " }");

        var leaf = (JsonProperty)tree.GetProperty("a")!;
        // The leaf is typed as String, so the refused text is no longer taken for a number or
        // literal. The spaces around it are not part of the value.
        Assert.Equal((value, JsonObjectType.String), (leaf.Value, leaf.ObjectType));
        Assert.Equal([$"The value {value} is not a proper unescaped value in JSON. This will throw exceptions in future updates"], host.Errors);
    }

    [Theory]
    [InlineData("{x}", "JSON error at '1' '{x}': Read a 'x' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{:1}", "JSON error at '1' '{:1}': Read a ':' character, but there is no key before it.")]
    [InlineData("{\"a\":tr\"ue\"}", "JSON error at '7' '{\"a\":tr\"ue\"}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")]
    [InlineData("{\"key\":\"0123456789\",\"a\" \"b\"}", "JSON error at '24' '6789\",\"a\" \"b\"}': Read a '\"' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("x", "JSON error at '0' 'x': Read a 'x' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\":\"\\q\"}", "The incoming character 'q' (113) is not a valid escaped character!")]
    [InlineData("{\"a\":\"\\u12G4\"}", "The incoming unicode sequence '0x12G4' can not be parsed to an integer!")]
    [InlineData("{\"a\":1,\"a\":2}", "JSON error at '11' '\"a\":1,\"a\":2}': The key 'a' appears twice in one object.")]
    [InlineData("{\"a\":{\"b\":1},\"a\":\"x\"}", "JSON error at '17' 'b\":1},\"a\":\"x\"}': The key 'a' appears twice in one object.")]
    [InlineData("{\"a\":[1,2", "JSON error at '9' '{\"a\":[1,2': The text ended before the closing character.")]
    [InlineData("{\"a\":\"open", "JSON error at '10' '{\"a\":\"open': The text ended inside a quoted text.")]
    public void MalformedText_IsRefusedWithThePosition(string json, string message)
    {
        // Positions count from zero, and the excerpt starts at most ten characters before them:
        // for position 24 it begins at index 14, with "6789". A repeated key is reported at the
        // start of its second value, and text that ends too early at its length. Errors inside an
        // escape sequence carry no position.
        var error = Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson(json));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void NestingDeeperThan64_IsRefused_WhateverTheThrowPolicy(int depth, bool accepted)
    {
        // Turns throwing off in the general policy, to show that the depth limit throws
        // regardless. The cases 64 and 65 sit on either side of the limit.
        Exceptions.Initialize(Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson("{\"throwExceptions\":\"false\"}"));
        var json = new string('[', depth) + new string(']', depth);

        if (accepted)
        {
            Assert.True(Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson(json).HasSequentialLayout);
        }
        else
        {
            Assert.Contains("Nesting deeper than 64 levels", Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson(json)).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ParsingFromAPosition_ReportsWhereTheTreeEnded()
    {
        const string text = "xx{\"a\":1}yy";
        var end = 0;

        var tree = JsonParser.ParseJsonToPropertyTree(text, 2, ref end);

        // The end is the index of the closing brace itself, not the one after it: parsing starts
        // at 2 and the brace stands at 8.
        Assert.Equal(8, end);
        Assert.Equal("1", tree.GetProperty("a")!.Value);
    }

    [Fact]
    public void IsValidJsonNumber_IsExactlyTheStandardGrammar()
    {
        string[] numbers = ["0", "-0", "12", "1.5", "-1.5e3", "1E+2", "1e-2"];
        // Covers what a lenient number parser might let through, such as a leading zero, a
        // trailing space, a bare decimal point or an exponent without digits.
        string[] others = ["", "00", "1.", ".1", "1e", "1e+", "--1", "1 ", "0x1", "∞"];

        Assert.All(numbers, n => Assert.True(JsonUtility.IsValidJsonNumber(n), n));
        Assert.All(others, n => Assert.False(JsonUtility.IsValidJsonNumber(n), n));
    }
}
