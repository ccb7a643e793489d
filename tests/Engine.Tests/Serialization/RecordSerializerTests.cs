/*
 * Pins down the JSON that RecordSerializer writes and how it reads it back. The nested record
 * types each bring a case: inherited fields, an enum, a nested object, a list, a property, a
 * delegate, a field marked as not serialized and a reference to an engine object. The engine is
 * there for the whole test because asset references are written as instance ids and resolved to
 * live objects.
 */
namespace Engine.Tests.Serialization;

public sealed class RecordSerializerTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void ToJson_WritesContentFieldsInDeclarationOrder_BaseFirst()
    {
        var record = new Derived { id = "a", count = 3, kind = Kind.Second, nested = new Nested { ratio = 0.5 }, list = [1, 2], hidden = 4 };

        // The enum goes out as its number, 1 for Second. The internal field hidden is written and
        // carries SerializeField, while Property is left out although it holds 5.
        Assert.Equal("""{"id":"a","count":3,"kind":1,"nested":{"ratio":0.5},"list":[1,2],"hidden":4}""", RecordSerializer.ToJson(record));
    }

    [Fact]
    public void FromJson_ReadsBack_AndKeepsDefaultsForMissingMembers()
    {
        // The text lacks id and has a member the type does not know: the first must keep its
        // initial value and the second must be skipped.
        var record = RecordSerializer.FromJson<Derived>("""{"count":9,"kind":1,"list":[5],"unknown":true}""");

        Assert.Equal(9, record.count);
        Assert.Equal(Kind.Second, record.kind);
        Assert.Equal([5], record.list);
        Assert.Equal("default", record.id);
    }

    [Fact]
    public void PropertiesDelegatesAndNonSerializedFields_AreNeverWritten()
    {
        var json = RecordSerializer.ToJson(new WithExtras { value = 1, skipped = 2 });

        Assert.Equal("""{"value":1}""", json);
    }

    [Fact]
    public void EngineObjectReferences_AreWrittenAsInstanceIds_AndResolvedWhileAlive()
    {
        var asset = DataAsset.CreateInstance<Icon>();
        var json = RecordSerializer.ToJson(new WithIcon { icon = asset });

        // The id is only known at run time, so the expected text is built around it.
        Assert.Equal("{\"icon\":{\"instanceID\":" + asset.InstanceId + "}}", json);
        Assert.Same(asset, RecordSerializer.FromJson<WithIcon>(json).icon);
    }

    [Fact]
    public void FromJson_RefusesEmptyText()
    {
        Assert.Throws<ArgumentException>(() => RecordSerializer.FromJson<Derived>(""));
    }

    // Half characters are put in here: test arguments cannot carry them to the runner.
    [Theory]
    [InlineData("{\"id\":\"a{high}b\"}")]
    [InlineData("{\"id\":\"{low}\"}")]
    [InlineData("{\"id\":\"x\"}{high}")]
    [InlineData("{\"id\":\"\\ud800\"}")]
    [InlineData("{\"id\":")]
    public void FromJson_ReportsMalformedText_AsAJsonError(string text)
    {
        var json = text.Replace("{high}", "\ud800", StringComparison.Ordinal).Replace("{low}", "\udc00", StringComparison.Ordinal);

        Assert.Throws<System.Text.Json.JsonException>(() => RecordSerializer.FromJson<Derived>(json));
    }

    [Fact]
    public void FromJson_ReadsPairedSurrogates()
    {
        // The emoji is a high and a low surrogate in UTF-16, so a check for lone halves must let
        // the pair through.
        Assert.Equal("😀", RecordSerializer.FromJson<Derived>("{\"id\":\"😀\"}").id);
    }

    public enum Kind
    {
        First,
        Second,
    }

    public class Base
    {
        /// <summary>
        /// A value other than null or empty lets a test tell a missing member from one that was
        /// overwritten.
        /// </summary>
        public string id = "default";
    }

    public sealed class Derived : Base
    {
        public int count;
        public Kind kind;
        public Nested? nested;
        public List<int> list = [];

        [SerializeField]
        internal int hidden;

        public int Property { get; set; } = 5;
    }

    public sealed class Nested
    {
        public double ratio;
    }

    public sealed class WithExtras
    {
        public int value;

        [NonSerialized]
        public int skipped;

        public Action? callback;

        public int Computed => value * 2;
    }

    public sealed class Icon : DataAsset
    {
    }

    public sealed class WithIcon
    {
        public Icon? icon;
    }
}
