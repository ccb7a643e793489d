/*
 * Checks the exact text that ToString gives for a JSON tree. Most cases sit in one table of
 * builders and expected strings, run by a single theory, with two helpers for trees that take more
 * than an expression. Separate tests cover the nesting limit shared with the parser and
 * independence from the current culture.
 */
using System.Globalization;

namespace Engine.Tests.Libraries.Json;

public class JSONWriterTests
{
    /// <summary>
    /// Numbers are written with 15 significant digits: 0.1 + 0.2 gives 0.3, and a long of 18 digits
    /// is rounded. The exponent form starts at 1E+15, while the 15-digit 123456789012345 stays
    /// plain. NaN and the infinities have no JSON form and become null. Only quotes, backslashes
    /// and control characters below U+0020 are escaped.
    /// </summary>
    public static TheoryData<string, Func<JSONNode>, string> Cases => new()
    {
        { "one member", () => new JSONObject { ["hello"] = "world" }, "{\"hello\":\"world\"}" },
        { "insertion order", () => new JSONObject { ["c"] = 1, ["a"] = 2, ["b"] = 3 }, "{\"c\":1,\"a\":2,\"b\":3}" },
        { "replaced member keeps its place", ReplacedMember, "{\"a\":3,\"b\":2}" },
        { "nested", Nested, "{\"list\":[{\"slot\":\"weapon\",\"item\":{\"id\":\"sword\",\"value\":2}}],\"empty\":[],\"o\":{}}" },
        { "whole number", () => new JSONNumber(1250), "1250" },
        { "whole double", () => new JSONNumber(100.0), "100" },
        { "half", () => new JSONNumber(0.5), "0.5" },
        { "negative", () => new JSONNumber(-2.5), "-2.5" },
        { "large", () => new JSONNumber(1e15), "1E+15" },
        { "just below the exponent", () => new JSONNumber(123456789012345), "123456789012345" },
        { "small", () => new JSONNumber(0.00001), "1E-05" },
        { "fifteen digits", () => new JSONNumber(0.1 + 0.2), "0.3" },
        { "long rounded", () => new JSONNumber(123456789012345678), "1.23456789012346E+17" },
        { "single precision", () => new JSONNumber(0.1f), "0.100000001490116" },
        { "NaN", () => new JSONNumber(double.NaN), "null" },
        { "infinity", () => new JSONArray { double.PositiveInfinity, double.NegativeInfinity }, "[null,null]" },
        { "standard escapes", () => new JSONString("q\" b\\ n\n r\r t\t b\b f\f"), "\"q\\\" b\\\\ n\\n r\\r t\\t b\\b f\\f\"" },
        { "other control characters", () => new JSONString("\u0001\u001f\u0000"), "\"\\u0001\\u001F\\u0000\"" },
        { "non-ASCII unescaped", () => new JSONString("é€😀\u2028"), "\"é€😀\u2028\"" },
        { "HTML characters and slash unescaped", () => new JSONString("<a href='x'>&</a>/\u007f"), "\"<a href='x'>&</a>/\u007f\"" },
        { "escaped member name", () => new JSONObject { ["a\"b\n"] = true }, "{\"a\\\"b\\n\":true}" },
        { "booleans and null", () => new JSONArray { true, false, new JSONNull(), (string?)null }, "[true,false,null,null]" },
        { "empty string", () => new JSONString(""), "\"\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_ExactCompactText(string name, Func<JSONNode> build, string expected)
    {
        // The name only labels the case and has no effect on the result.
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(expected, build().ToString());
    }

    /// <summary>
    /// 256 levels, counting the root, is the deepest tree that is written. The depth of 100,000
    /// checks that the writer stops with an exception, since unlimited recursion could exhaust the
    /// stack, which cannot be caught.
    /// </summary>
    [Theory]
    [InlineData(256, true)]
    [InlineData(257, false)]
    [InlineData(100_000, false)]
    public void Nesting_IsWrittenAsDeepAsTheReaderReads_AndNoDeeper(int depth, bool written)
    {
        JSONNode root = new JSONArray();
        var innermost = root;
        // Starts at 1 because the root is already one level. Odd steps add an object and even
        // steps an array, so a depth of 3 gives [{"k":[]}].
        for (var i = 1; i < depth; i++)
        {
            var next = i % 2 == 0 ? (JSONNode)new JSONArray() : new JSONObject();
            if (innermost is JSONArray array)
            {
                array.Add(next);
            }
            else
            {
                innermost["k"] = next;
            }

            innermost = next;
        }

        if (written)
        {
            // Parsing the text back shows that the reader accepts the same depth.
            Assert.Equal(root.ToString(), JSONNode.Parse(root.ToString()).ToString());
        }
        else
        {
            Assert.Throws<InvalidOperationException>(root.ToString);
        }
    }

    [Fact]
    public void Numbers_UseInvariantCulture_WhateverTheCurrentCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 0.5 as 0,5, which would break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("{\"x\":0.5,\"y\":1250.25}", new JSONObject { ["x"] = 0.5, ["y"] = 1250.25 }.ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so that later tests do not inherit the
            // German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    private static JSONNode ReplacedMember()
    {
        // Setting an existing key replaces its value without moving it, so a stays before b.
        var obj = new JSONObject { ["a"] = 1, ["b"] = 2 };
        obj["a"] = 3;
        return obj;
    }

    private static JSONNode Nested()
    {
        var item = new JSONObject { ["id"] = "sword", ["value"] = 2 };
        return new JSONObject
        {
            ["list"] = new JSONArray { new JSONObject { ["slot"] = "weapon", ["item"] = item } },
            ["empty"] = new JSONArray(),
            ["o"] = new JSONObject(),
        };
    }
}
