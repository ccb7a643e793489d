/*
 * Tests how type references compare, hash, resolve and save. A reference is equal to another of
 * its kind, or to plain text, when the ids match exactly. Its data is looked up in the registered
 * database on each read, and that read also turns an empty or null id into NONE, so tests of the
 * raw id look at type without touching data. The comparison and hash tests register no database,
 * because ids alone decide those results.
 */
namespace Game.Tests.Framework.Data;

public sealed class TypeReferenceTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passes the id on unchanged, null included, unlike the constructor without arguments, which
    /// starts at NONE.
    /// </summary>
    private static GadgetReference Ref(string? id) => new(id);

    /// <summary>
    /// Each row holds a description, the outcome of the operator and the expected result. The
    /// operators run while the table is built, and the property is static, so they work without
    /// this class's host. The casts on null choose the reference's own operators; a bare null would
    /// not say which type is being compared.
    /// </summary>
    public static TheoryData<string, bool, bool> Comparisons => new()
    {
        // The comparisons that hold for references.
        { "ref NONE == text NONE", Ref("NONE") == "NONE", true },
        { "text NONE == ref NONE", "NONE" == Ref("NONE"), true },
        { "ref NONE == ref NONE", Ref("NONE") == Ref("NONE"), true },
        { "ref NONE != ref NULL", Ref("NONE") != Ref("NULL"), true },
        { "text NONE != ref NULL", "NONE" != Ref("NULL"), true },
        { "ref NULL != text NONE", Ref("NULL") != "NONE", true },
        { "unset == text NONE", new GadgetReference() == "NONE", true },
        { "unset == unset", new GadgetReference() == new GadgetReference(), true },
        { "missing id == missing id", Ref(null) == Ref(null), true },
        { "no reference == no text", (GadgetReference?)null == (string?)null, true },
        { "no text == no reference", (string?)null == (GadgetReference?)null, true },
        { "no reference == no reference", (GadgetReference?)null == (GadgetReference?)null, true },

        // The comparisons that do not.
        { "ref NONE == ref FAIL", Ref("NONE") == Ref("FAIL"), false },
        { "ref FAIL != ref FAIL", Ref("FAIL") != Ref("FAIL"), false },
        { "ref FAIL == ref NONE", Ref("FAIL") == Ref("NONE"), false },
        { "ref NONE == text FAIL", Ref("NONE") == "FAIL", false },
        { "text FAIL == ref NONE", "FAIL" == Ref("NONE"), false },
        { "ref NONE != text NONE", Ref("NONE") != "NONE", false },
        { "text NONE != ref NONE", "NONE" != Ref("NONE"), false },
        { "unset == text FAIL", new GadgetReference() == "FAIL", false },
        { "ref none == ref NONE (case)", Ref("none") == Ref("NONE"), false },
        { "text NONE == no reference", "NONE" == (GadgetReference?)null, false },
        { "no reference == text NONE", (GadgetReference?)null == "NONE", false },
        { "ref NONE == no reference", Ref("NONE") == (GadgetReference?)null, false },
        { "missing id == text NONE", Ref(null) == "NONE", false },
        { "references of two kinds", Ref("x") == new OtherReference("x"), false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Comparison(string what, bool actual, bool expected)
    {
        // The description serves as the failure message, since two booleans alone would not say
        // which comparison went wrong.
        Assert.True(expected == actual, what);
    }

    [Theory]
    [InlineData("drill", "drill", true)]
    [InlineData("drill", "saw", false)]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(null, "", false)]
    public void Equals_ComparesIds_AndEqualReferencesHashEqually(string? a, string? b, bool equal)
    {
        var first = Ref(a);
        var second = Ref(b);

        Assert.Equal(equal, first.Equals(second));
        // Checked in both directions because equality has to be symmetric. A null id and an empty
        // id count as different.
        Assert.Equal(equal, second.Equals(first));
        // Equal references must share a hash, but different ids may also happen to collide, so
        // unequal pairs are not checked.
        if (equal)
        {
            Assert.Equal(first.GetHashCode(), second.GetHashCode());
        }
    }

    [Fact]
    public void Equals_OfItself_Text_AndOtherObjects()
    {
        var reference = Ref("drill");

        Assert.True(reference.Equals(reference));
        Assert.True(reference.Equals("drill"));
        Assert.False(reference.Equals((object?)null));
        Assert.False(reference.Equals(5));
        // A reference that exists is not equal to missing text, even when its own id is null.
        Assert.False(Ref(null).Equals((string?)null));
    }

    [Fact]
    public void ReferenceToNothing_HashesToZero_AndWorksAsADictionaryKey()
    {
        Assert.Equal(0, Ref(null).GetHashCode());
        // .NET string hashes differ between runs of the program, so the expected value is computed
        // here instead of written as a number.
        Assert.Equal("NONE".GetHashCode(StringComparison.Ordinal), new GadgetReference().GetHashCode());

        // The lookups below use new reference objects, so they succeed by id and not by identity.
        // A null id is allowed as a key because the reference itself is not null.
        var byRef = new Dictionary<GadgetReference, int> { [Ref("drill")] = 1, [Ref(null)] = 2 };
        Assert.Equal(1, byRef[Ref("drill")]);
        Assert.Equal(2, byRef[Ref(null)]);
    }

    [Fact]
    public void ConstructorWithAnId_KeepsItUnchanged_AndTheDefaultIsNone()
    {
        // These checks read type and never data, which would change the empty and null ids to
        // NONE.
        Assert.Equal("NONE", new GadgetReference().type);
        Assert.Equal("", Ref("").type);
        Assert.Null(Ref(null).type);
        Assert.Equal(" x ", Ref(" x ").type);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Data_OfAnEmptyId_TurnsTheIdIntoNone(string? id)
    {
        var reference = Ref(id);

        // This read is what replaces the id, so it must come before the two checks that follow.
        Assert.True(reference.data == null);
        Assert.Equal("NONE", reference.type);
        Assert.True(reference == "NONE");
    }

    [Fact]
    public void Data_LooksTheIdUpOnEachAccess_NeverBindingToAnAsset()
    {
        var drill = DataFixture.Gadget("drill");
        var saw = DataFixture.Gadget("saw");
        DataFixture.Database("Gadgets", drill, saw);
        var reference = Ref("drill");

        Assert.Same(drill, reference.data);
        reference.type = "saw";
        Assert.Same(saw, reference.data);
        // The ids are changed after both assets have been looked up. "drill" now belongs to the
        // other asset, so a reference that had remembered its first result would wrongly return
        // the old one.
        drill.type = "old";
        saw.type = "drill";
        reference.type = "drill";
        Assert.Same(saw, reference.data);
    }

    [Fact]
    public void Reference_IsAPlainRecord_SavedAsItsIdAlone()
    {
        var json = Engine.RecordSerializer.ToJson(Ref("drill"));

        // Just the id is stored, so a loaded reference finds its asset again through the database.
        Assert.Equal("""{"type":"drill"}""", json);
        Assert.Equal("drill", Engine.RecordSerializer.FromJson<GadgetReference>(json).type);
    }
}
