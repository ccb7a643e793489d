/*
 * Checks the JSON tree from the reading side: what Parse accepts and refuses, how values convert,
 * and how objects and arrays behave when changed. Reading is lenient, so absent members and
 * unsuitable values give defaults, while parsing and writing to impossible places throw. Many
 * tests compare through ToString, so they depend on the compact writer as well.
 */
namespace Engine.Tests.Libraries.Json;

public class JSONNodeTests
{
    /// <summary>
    /// Numbers are normalised, so 2.50 becomes 2.5 and -0.5e1 becomes -5. With a repeated key the
    /// last value wins but the first position stays: a is 3 and still comes before b.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\" : [ 1 , 2.50, -0.5e1 ] ,\n \"b\":\"\\u00e9\\n\" }", "{\"a\":[1,2.5,-5],\"b\":\"é\\n\"}")]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{\"a\":3,\"b\":2}")]
    [InlineData("[]", "[]")]
    [InlineData("\"text\"", "\"text\"")]
    [InlineData("  true ", "true")]
    public void Parse_ThenWrite_GivesCompactText(string text, string expected) =>
        Assert.Equal(expected, JSONNode.Parse(text).ToString());

    /// <summary>
    /// Besides broken syntax, this covers a trailing comma, a second value after the first,
    /// comments, a number too large for a double (1e400), and escapes that leave half a surrogate
    /// pair in a value or a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1,]")]
    [InlineData("{} {}")]
    [InlineData("nul")]
    [InlineData("{'a':1}")]
    [InlineData("1e400")]
    [InlineData("// comment\n{}")]
    [InlineData("{\"a\":\"\\ud800\"}")]
    [InlineData("[\"\\udc00x\"]")]
    [InlineData("{\"\\ud800\":1}")]
    public void Parse_RejectsWhatIsNotOneJsonValue(string text) =>
        Assert.Throws<JSONParseException>(() => JSONNode.Parse(text));

    [Fact]
    public void MissingMember_ReadsAsDefaults()
    {
        var node = JSONNode.Parse("{\"list\":[{\"slot\":1}]}");

        var missing = node["nothing"];
        Assert.True(missing.IsMissing);
        Assert.Equal("", missing.Value);
        Assert.Equal(0, missing.AsInt);
        Assert.Equal(0, missing.AsDouble);
        Assert.False(missing.AsBool);
        Assert.Equal(0, missing.Count);
        // Indexing a missing node gives another missing node, so a long chain needs no checks on
        // the way.
        Assert.Equal(0, node["nothing"]["deeper"][3]["id"].AsInt);
        Assert.True(node["list"][5].IsMissing);
        Assert.Equal(1, node["list"][0]["slot"].AsInt);
        // The reads above must not have added the member.
        Assert.False(node.HasKey("nothing"));
    }

    [Fact]
    public void WritingThroughAMissingMember_FailsClearly()
    {
        var node = new JSONObject();
        // The missing node for "a" belongs to no object, so a value stored in it would be lost.
        // The setter throws instead and names the key.
        var error = Assert.Throws<InvalidOperationException>(() => node["a"]["b"] = 1);
        Assert.Contains("\"b\"", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => new JSONNumber(1)[0] = 2);
    }

    /// <summary>
    /// Conversion never throws for these inputs: 1e12 is capped at int.MaxValue, numeric text is
    /// parsed, and other text gives 0.
    /// </summary>
    [Theory]
    [InlineData("2.7", 2)]
    [InlineData("-2.7", -2)]
    [InlineData("\"12\"", 12)]
    [InlineData("true", 1)]
    [InlineData("1e12", int.MaxValue)]
    [InlineData("\"abc\"", 0)]
    public void AsInt_DropsTheFractionTowardZero(string text, int expected) =>
        Assert.Equal(expected, JSONNode.Parse(text).AsInt);

    /// <summary>
    /// Text counts as true only when it spells true, in whatever case, so "yes" is false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"yes\"", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void AsBool_ReadsBooleansNumbersAndTexts(string text, bool expected) =>
        Assert.Equal(expected, JSONNode.Parse(text).AsBool);

    [Fact]
    public void Values_TextForms()
    {
        Assert.Equal("1250", new JSONNumber(1250).Value);
        Assert.Equal("true", new JSONBool(true).Value);
        Assert.Equal("", new JSONObject().Value);
        Assert.Equal(10.4, JSONNode.Parse("{\"money\":10.4}")["money"].AsDouble);
    }

    [Fact]
    public void Count_IsEntriesOfContainersOnly()
    {
        Assert.Equal(2, JSONNode.Parse("{\"a\":1,\"b\":2}").Count);
        Assert.Equal(3, JSONNode.Parse("[1,2,3]").Count);
        Assert.Equal(0, JSONNode.Parse("5").Count);
        // A text has no entries, so its length does not count.
        Assert.Equal(0, JSONNode.Parse("\"text\"").Count);
    }

    [Fact]
    public void Object_RemoveKeepsTheOrderOfTheRest()
    {
        var obj = new JSONObject { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.True(obj.Remove("a"));
        // A removed key that is set again goes to the end, while setting b, which is still
        // present, keeps its place.
        obj["a"] = 4;
        obj["b"] = 5;
        Assert.Equal("{\"b\":5,\"c\":3,\"a\":4}", obj.ToString());
        Assert.Equal(["b", "c", "a"], obj.Keys);
    }

    [Fact]
    public void Clone_IsDeep()
    {
        var original = JSONNode.Parse("{\"a\":{\"b\":[1]}}");
        var copy = original.Clone();
        // The change is made two levels down, so a copy that shared its inner nodes would alter
        // the original too.
        copy["a"]["b"][0] = 2;
        Assert.Equal("{\"a\":{\"b\":[1]}}", original.ToString());
        Assert.Equal("{\"a\":{\"b\":[2]}}", copy.ToString());
    }

    [Fact]
    public void Array_SetAtCountAppends_AndBeyondThrows()
    {
        var array = new JSONArray { 1 };
        // With one element, index 1 equals Count and appends. Index 5 would leave a gap and
        // throws, although reading past the end only gives a missing node.
        array[1] = 2;
        Assert.Equal("[1,2]", array.ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => array[5] = 3);
    }

    [Fact]
    public void Parse_OfMangledRecords_FailsOnlyWithItsParseError()
    {
        const string record = """{"currencies":{"money":1250.5,"gems":-3e2},"name":"Zo\u00eb \"x\"","list":[true,false,null,[{}]]}""";
        // The fixed seed keeps the sequence repeatable, so a failing round can be run again.
        var random = new Random(18);
        // Mostly characters that matter to the parser, among them escape parts, a null character
        // and lone surrogate halves.
        char[] alphabet = ['{', '}', '[', ']', '"', '\\', ':', ',', 'u', 'd', '8', '0', 'e', '-', '.', '\0', '\ud800', '\udfff', ' '];
        for (var round = 0; round < 5000; round++)
        {
            var text = record.ToCharArray();
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                text[random.Next(text.Length)] = alphabet[random.Next(alphabet.Length)];
            }

            // Keeps between one character and the whole text, so records cut off in the middle are
            // tried as well.
            var mangled = new string(text, 0, random.Next(1, text.Length + 1));
            try
            {
                JSONNode.Parse(mangled);
            }
            catch (JSONParseException)
            {
            }
        }
    }

    [Theory]
    [InlineData(double.MaxValue)]
    [InlineData(-double.MaxValue)]
    [InlineData(double.Epsilon)]
    [InlineData(1.7976931348623150e308)]
    [InlineData(0.1)]
    public void EveryWrittenNumber_ReadsBack(double value)
    {
        var text = new JSONArray { value }.ToString();

        Assert.True(double.IsFinite(JSONNode.Parse(text)[0].AsDouble), text);
        // The writer keeps about 15 significant digits, hence the relative tolerance. Plain
        // rounding would turn double.MaxValue into 1.79769313486232E+308, which is beyond the
        // range of a double. For double.Epsilon the tolerance itself underflows to 0, so that
        // value must come back exactly.
        Assert.Equal(value, JSONNode.Parse(text)[0].AsDouble, Math.Abs(value) * 1e-14);
    }
}
