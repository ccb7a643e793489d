/*
 * Pins down the exact text that Database keeps in the preference store and how that text is turned
 * back into a requested type. Records live under the store name, a dot and the key, and many tests
 * look at the raw text through Stored, so a change of format fails even if reading and writing
 * still agree. Others plant raw text in Prefs to test reading alone. The last tests cover the
 * callback forms, the shared instance behind the static methods, and a derived store that
 * redirects them.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.SaveStore;

public sealed class DatabaseTests : IDisposable
{
    /// <summary>
    /// Supplies the preference store and the log, and is new for each test case, so keys can be
    /// reused between tests.
    /// </summary>
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads past Database, and the marker tells an absent key from one that holds an empty text.
    /// </summary>
    private static string Stored(string key) => Prefs.GetString(key, "<missing>");

    /// <summary>
    /// A float keeps 7 significant digits and a double 15, so 1f / 3f and 0.1 + 0.2 lose their tail
    /// when stored. Exponent form begins once the whole part needs more digits than that: 1234567f
    /// has 7 and stays plain, 16777216f has 8 and becomes 1.677722E+07. Small values switch between
    /// 0.0001 and 1E-05.
    /// </summary>
    public static TheoryData<object, string> NumberTexts => new()
    {
        { 100, "100" },
        { -5, "-5" },
        { 0, "0" },
        { int.MinValue, "-2147483648" },
        { 1.5f, "1.5" },
        { 1f / 3f, "0.3333333" },
        { 1234567f, "1234567" },
        { 16777216f, "1.677722E+07" },
        { 1e7f, "1E+07" },
        { 100d, "100" },
        { 1.5d, "1.5" },
        { 0.1 + 0.2, "0.3" },
        { 1d / 3d, "0.333333333333333" },
        { 1e14, "100000000000000" },
        { 1e15, "1E+15" },
        { 0.0001, "0.0001" },
        { 1e-5, "1E-05" },
        { -2.5e-7, "-2.5E-07" },
        { 123456789012345678d, "1.23456789012346E+17" },
    };

    [Theory]
    [MemberData(nameof(NumberTexts))]
    public void Write_Number_StoresTheGeneralFormWithItsDigitLimit(object value, string expected)
    {
        // Unboxes first because Write takes its type from the argument; passing the object itself
        // would make that type object and not the number's own.
        switch (value)
        {
            case int i:
                Database.Write("n", "v", i);
                break;
            case float f:
                Database.Write("n", "v", f);
                break;
            case double d:
                Database.Write("n", "v", d);
                break;
        }

        Assert.Equal(expected, Stored("n.v"));
    }

    /// <summary>
    /// German text would use a comma for the decimal point, so a value saved under one culture
    /// could not be read under another if the current culture took part.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void Numbers_AreWrittenAndReadInTheInvariantCulture_WhateverTheCurrentOne(string culture)
    {
        using (new CultureScope(culture))
        {
            Database.Write("n", "double", 1234.5);
            Database.Write("n", "float", -0.25f);
            Database.Write("n", "int", -1234567);
        }

        Assert.Equal("1234.5", Stored("n.double"));
        Assert.Equal("-0.25", Stored("n.float"));
        Assert.Equal("-1234567", Stored("n.int"));

        // Picks a culture other than the one used for writing in each case, so writing and reading
        // cannot agree by sharing the same wrong format.
        using (new CultureScope(culture == "de-DE" ? "fr-FR" : "de-DE"))
        {
            Assert.Equal(1234.5, Database.Read<double>("n", "double"));
            Assert.Equal(-0.25f, Database.Read<float>("n", "float"));
            Assert.Equal(-1234567, Database.Read<int>("n", "int"));
        }
    }

    /// <summary>
    /// The stored text carries no type, so a number written as int can be read in whatever form
    /// fits its text.
    /// </summary>
    [Fact]
    public void Write_Int100_ReadsBackInEveryForm()
    {
        Database.Write("atest", "intValue", 100);

        Assert.Equal("100", Stored("atest.intValue"));
        Assert.Equal("100", Database.Read<string>("atest", "intValue"));
        Assert.Equal(100, Database.Read<int>("atest", "intValue"));
        Assert.Equal(100f, Database.Read<float>("atest", "intValue"));
        Assert.Equal(100d, Database.Read<double>("atest", "intValue"));
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    public void Read_Int_AcceptsSignAndSurroundingSpace(string text, int expected)
    {
        // Planted directly, because Write would not produce a plus sign or padding.
        Prefs.SetString("n.v", text);

        Assert.Equal(expected, Database.Read<int>("n", "v"));
    }

    [Theory]
    [InlineData("1E+15", 1e15)]
    [InlineData("1E-05", 1e-5)]
    [InlineData("-0.5", -0.5)]
    [InlineData(" 2.25 ", 2.25)]
    public void Read_Double_AcceptsPointAndExponent(string text, double expected)
    {
        Prefs.SetString("n.v", text);

        Assert.Equal(expected, Database.Read<double>("n", "v"));
    }

    /// <summary>
    /// Fractions, exponents and inner spaces are refused, not rounded or cut. The exponent case
    /// matters across types: a double of 1e15 is stored as 1E+15 and so cannot be read back as an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("1E+15")]
    [InlineData("1 000")]
    public void Read_Int_OfTextThatIsNoWholeNumber_Throws(string text)
    {
        Prefs.SetString("n.v", text);

        Assert.Throws<FormatException>(() => Database.Read<int>("n", "v"));
    }

    /// <summary>
    /// A comma is refused outright; accepting it as a group separator would silently turn "1,5"
    /// into 15.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("1,000.5")]
    [InlineData("one")]
    public void Read_Double_RefusesGroupSeparatorsAndWords(string text)
    {
        Prefs.SetString("n.v", text);

        Assert.Throws<FormatException>(() => Database.Read<double>("n", "v"));
    }

    [Fact]
    public void Read_Missing_WithEmptyDefault_GivesTheDefaultOfEachType()
    {
        Assert.Equal(0, Database.Read<int>("atest", "missing value"));
        Assert.Equal(0d, Database.Read<double>("atest", "missing value"));
        Assert.Equal(0f, Database.Read<float>("atest", "missing value"));
        Assert.False(Database.Read<bool>("atest", "missing value"));
        Assert.Null(Database.Read<string>("atest", "missing value"));
        Assert.Null(Database.Read<JSONNode>("atest", "missing value"));
        Assert.Null(Database.Read<Database.TestObject>("atest", "missing value"));
        // Reading must not leave a record behind for the key it missed.
        Assert.False(Prefs.HasKey("atest.missing value"));
    }

    /// <summary>
    /// The default is given as text and takes the same conversion as a stored one, so "7" becomes
    /// the number 7 and "{}" an empty object.
    /// </summary>
    [Fact]
    public void Read_Missing_WithADefaultText_ConvertsTheDefaultLikeAStoredText()
    {
        Assert.Equal(0, Database.Read<int>("level", "index", "0"));
        Assert.Equal(7, Database.Read<int>("level", "index", "7"));
        Assert.Equal("fallback", Database.Read<string>("s", "k", "fallback"));
        var node = Database.Read<JSONNode>("s", "k", "{}");
        Assert.True(node.IsObject);
        Assert.Equal(0, node.Count);
    }

    [Fact]
    public void Read_StoredEmptyText_GivesTheDefaultOfT_NotTheDefaultText()
    {
        Database.Write("s", "k", "");
        // A null string is stored as an empty text, so the key exists afterwards, yet reading it
        // gives null again.
        Database.Write<string?>("s", "nothing", null);

        Assert.Equal("", Stored("s.k"));
        Assert.Equal("", Stored("s.nothing"));
        Assert.Equal(0, Database.Read<int>("s", "k"));
        // The default text is only for a missing key. Here the key exists, so the result is 0 and
        // not 5.
        Assert.Equal(0, Database.Read<int>("s", "k", "5"));
        Assert.Null(Database.Read<string>("s", "nothing"));
    }

    /// <summary>
    /// The parts are joined with a dot and not escaped, so "a.b" with "c" and "a" with "b.c" are
    /// one record. Null counts as an empty part, but the dot stays.
    /// </summary>
    [Theory]
    [InlineData("a.b", "c", "a", "b.c", "a.b.c")]
    [InlineData(null, "key", "", "key", ".key")]
    [InlineData("store", null, "store", "", "store.")]
    public void RecordKey_JoinsBothPartsAsTheyStand(string? storeA, string? keyA, string? storeB, string? keyB, string prefKey)
    {
        Database.Write(storeA, keyA, "shared");

        Assert.Equal("shared", Stored(prefKey));
        Assert.Equal("shared", Database.Read<string>(storeB, keyB));
        // Writes through the second spelling and reads through the first, to show that the sharing
        // works both ways.
        Database.Write(storeB, keyB, "again");
        Assert.Equal("again", Database.Read<string>(storeA, keyA));
    }

    /// <summary>
    /// Holds builders instead of nodes, so each write gets a tree of its own. The texts fix these
    /// rules: members keep the order of insertion, doubles have 15 digits, and non-finite numbers
    /// become null. Control characters below the space are escaped with upper-case hex digits,
    /// while character 7F and non-Latin letters stay as they are.
    /// </summary>
    public static TheoryData<Func<JSONNode>, string> JsonTexts => new()
    {
        { () => new JSONObject { ["hello"] = "world" }, """{"hello":"world"}""" },
        { () => new JSONObject { ["currencies"] = new JSONObject { ["money"] = 1250, ["gems"] = 0 }, ["levelxp"] = new JSONObject { ["level"] = 3, ["xp"] = 12 } },
            """{"currencies":{"money":1250,"gems":0},"levelxp":{"level":3,"xp":12}}""" },
        { () => new JSONObject { ["z"] = 1, ["a"] = 2, ["m"] = 3 }, """{"z":1,"a":2,"m":3}""" },
        { () => new JSONArray { 0.5, 1e15, 1d / 3d, -0.0001, true, false, new JSONNull(), "x" }, """[0.5,1E+15,0.333333333333333,-0.0001,true,false,null,"x"]""" },
        { () => new JSONObject { ["name"] = "Zoë 名前 😀", ["quote"] = "say \"hi\"\\" }, """{"name":"Zoë 名前 😀","quote":"say \"hi\"\\"}""" },
        { () => new JSONObject { ["c"] = "\n\r\t\b\f\u0001\u001f\u007f" }, "{\"c\":\"\\n\\r\\t\\b\\f\\u0001\\u001F\u007f\"}" },
        { () => new JSONObject { ["nan"] = double.NaN, ["inf"] = double.PositiveInfinity, ["ninf"] = float.NegativeInfinity }, """{"nan":null,"inf":null,"ninf":null}""" },
        { () => new JSONObject(), "{}" },
        { () => new JSONArray(), "[]" },
    };

    [Theory]
    [MemberData(nameof(JsonTexts))]
    public void Write_JsonNode_StoresTheExactCompactText(Func<JSONNode> build, string expected)
    {
        Database.Write("j", "asNode", build());
        Database.Write<JSONNode>("j", "asBase", build());

        Assert.Equal(expected, Stored("j.asNode"));
        Assert.Equal(expected, Stored("j.asBase"));
        // Parsing the stored text and printing it again must give the same text, so repeated
        // loading and saving does not alter a record.
        Assert.Equal(expected, Database.Read<JSONNode>("j", "asNode").ToString());
    }

    /// <summary>
    /// The type argument steers how a value is serialised, so an object written as JSONObject must
    /// take the same path as one written as JSONNode.
    /// </summary>
    [Fact]
    public void Write_JsonObject_WithEitherNodeType_GivesTheSameText_AndReadsBackAsObject()
    {
        var json = new JSONObject { ["hello"] = "world" };
        Database.Write<JSONObject>("j", "object", json);
        Database.Write<JSONNode>("j", "node", json);

        Assert.Equal(Stored("j.node"), Stored("j.object"));
        Assert.Equal("world", Database.Read<JSONObject>("j", "object")["hello"].Value);
    }

    [Fact]
    public void Read_JsonOfAnotherKind_ThanAsked_ThrowsATypeError()
    {
        Prefs.SetString("j.array", "[1,2]");

        // The text is valid JSON, so parsing succeeds and only the cast to the requested kind
        // fails. The same record still reads as an array or as a plain node.
        Assert.Throws<InvalidCastException>(() => Database.Read<JSONObject>("j", "array"));
        Assert.Equal(2, Database.Read<JSONArray>("j", "array").Count);
        Assert.True(Database.Read<JSONNode>("j", "array").IsArray);
    }

    /// <summary>
    /// The parser's exception passes through to the caller; broken text is not replaced by a
    /// default.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{'a':1}")]
    [InlineData("not json")]
    public void Read_JsonTheReaderRejects_RaisesTheReadersError(string text)
    {
        Prefs.SetString("j.bad", text);

        Assert.Throws<JSONParseException>(() => Database.Read<JSONNode>("j", "bad"));
    }

    /// <summary>
    /// Unlike a null string, a null node is refused, and the exception comes before anything is
    /// stored.
    /// </summary>
    [Fact]
    public void Write_NothingAsJsonNode_IsAMisuse()
    {
        Assert.Throws<ArgumentNullException>(() => Database.Write<JSONNode?>("j", "null", null));
        Assert.False(Prefs.HasKey("j.null"));
    }

    /// <summary>
    /// A type that is no JSON node is stored as an object with its field names as members, so the
    /// same text can also be read as a node.
    /// </summary>
    [Fact]
    public void PlainRecord_IsWrittenByTheRecordSerialiser_AndReadBackIntoANewRecord()
    {
        Database.Write("atest", "typeValue", new Database.TestObject { test = 7 });

        Assert.Equal("""{"test":7}""", Stored("atest.typeValue"));
        var read = Database.Read<Database.TestObject>("atest", "typeValue");
        Assert.Equal(7, read.test);
        Assert.Equal(7, Database.Read<JSONNode>("atest", "typeValue")["test"].AsInt);
    }

    [Fact]
    public void Async_Forms_CallBackBeforeReturning()
    {
        var calls = new List<string>();

        // The order of the list is the proof: the callback's entry stands before the one added
        // after the call returns, so nothing is deferred to a later frame.
        Database.WriteAsync("a", "k", 5, (ok, message) => calls.Add($"write {ok} {message}"));
        calls.Add("after write");
        Database.ReadAsync<int>("a", "k", (ok, value) => calls.Add($"read {ok} {value}"));
        calls.Add("after read");
        // Callbacks are optional: left out here and null in the read below, and the write must
        // still happen.
        Database.WriteAsync("a", "quiet", 6);
        Database.ReadAsync<int>("a", "quiet", null);

        Assert.Equal(["write True success", "after write", "read True 5", "after read"], calls);
        Assert.Equal("6", Stored("a.quiet"));
    }

    /// <summary>
    /// A failed conversion surfaces as an exception from the call itself. The callback does not get
    /// a false result, so callers cannot count on it for errors.
    /// </summary>
    [Fact]
    public void ReadAsync_ThatFailsToConvert_ThrowsAndNeverCallsBack()
    {
        Prefs.SetString("a.bad", "abc");
        var called = false;

        Assert.Throws<FormatException>(() => Database.ReadAsync<int>("a", "bad", (_, _) => called = true));
        Assert.False(called);
    }

    [Fact]
    public void Writes_ReplaceTheTextAtOnce_AndNeverSaveThePreferenceStore()
    {
        Database.Write("s", "k", "one");
        Database.Write("s", "k", "two");

        Assert.Equal("two", Database.Read<string>("s", "k"));
        // The new text is visible at once but still unsaved, so making it durable is a separate
        // step for the caller.
        Assert.True(host.Engine.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Instance_IsCreatedOnFirstUse_AndKeptAcrossSceneLoads()
    {
        // A static call is enough to create the instance; nothing has been placed in the scene
        // before.
        Database.Write("s", "k", 1);

        var instance = SafeInstancedManager<Database>.instance;
        Assert.Equal("Database", instance.GameObject.Name);
        // No scene is loaded here: membership of the persistent scene stands for surviving a load.
        Assert.Equal(SceneRegistry.PersistentSceneName, instance.GameObject.Scene.Name);
    }

    [Fact]
    public void StaticOperations_GoThroughTheVirtualOperations_OfADerivedStore()
    {
        // Added before the first static call, so this component becomes the shared instance and no
        // plain Database is created.
        var redirect = new GameObject("store").AddComponent<PrefixingDatabase>();

        Database.Write("s", "k", 3);
        // The callback form has no override of its own in the derived store, so the redirected key
        // shows that it ends in the same virtual write.
        Database.WriteAsync("s", "k2", "x");

        Assert.Same(redirect, SafeInstancedManager<Database>.instance);
        Assert.Equal("3", Stored("redirected/s.k"));
        Assert.Equal("x", Stored("redirected/s.k2"));
        Assert.Equal(3, Database.Read<int>("s", "k"));
        // The plain key stays unused, which rules out a write to both places.
        Assert.False(Prefs.HasKey("s.k"));
    }

    [Fact]
    public void SelfCheck_LogsEachReadInOrder()
    {
        // Writes its samples and reads them back through callbacks that log, so the messages come
        // in call order.
        SafeInstancedManager<Database>.instance.Test();

        // Builds the four lines logged for one key. Only the string form varies, as the numeric
        // reads of these samples print 100 whichever type was written.
        string[] forms(string key, string text) =>
        [
            $"ASYNC {key} as string = {text}", $"ASYNC {key} as int = 100", $"ASYNC {key} as float = 100", $"ASYNC {key} as double = 100",
        ];
        string[] expected =
        [
            .. forms("stringValue", "100"), .. forms("intValue", "100"), .. forms("floatValue", "100"), .. forms("doubleValue", "100"),
            "ASYNC typeValue as string = 100",
            "ASYNC jsonValue as string = world",
            "ASYNC missing value as string = ", "ASYNC missing value as int = 0", "ASYNC missing value as float = 0", "ASYNC missing value as double = 0",
        ];
        Assert.Equal(expected, host.Log.Messages(LogLevel.Info));
        // The samples are left in the store after the check, so their stored form can be inspected
        // too.
        Assert.Equal("""{"test":100}""", Stored("atest.typeValue"));
        Assert.Equal("""{"hello":"world"}""", Stored("atest.jsonValue"));
        Assert.Equal("100", Stored("atest.doubleValue"));
    }

    /// <summary>
    /// Overrides only the two core operations and prefixes the store name on both sides, so that
    /// what it writes it can also find. A null store simply leaves the bare prefix.
    /// </summary>
    private sealed class PrefixingDatabase : Database
    {
        public override T _Read<T>(string? store, string? key, string defaultValue = "") => base._Read<T>("redirected/" + store, key, defaultValue);

        public override void _Write<T>(string? store, string? key, T value) => base._Write("redirected/" + store, key, value);
    }
}
