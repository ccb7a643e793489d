/*
 * Tests how type databases find templates by id, copy them, and save and load their data. Static
 * lookups use the database that woke last, so a database is filled while its object is inactive
 * and registers when that object is activated. Get hands out the template itself, while
 * CreateInstance returns an initialised copy. Save writes one JSON member per id under the
 * object's name plus ".data", and Load passes the members back to the templates.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.Framework.Data.DataFixture;

namespace Game.Tests.Framework.Data;

public sealed class TypeDatabaseTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Get_ReturnsTheFirstTemplateWithTheId_TheSameObjectEachTime()
    {
        var first = Gadget("drill", 1);
        var second = Gadget("drill", 2);
        var saw = Gadget("saw");
        // "saw" is listed first so that a lookup cannot pass by simply taking the first entry. Of
        // the two drills, the earlier one in the list wins.
        Database("Gadgets", saw, first, second);

        Assert.Same(first, GadgetDatabase.Get("drill"));
        Assert.Same(first, GadgetDatabase.Get("drill"));
        Assert.Same(saw, GadgetDatabase.Get("saw"));
    }

    [Theory]
    [InlineData("Drill")]
    [InlineData("drill ")]
    [InlineData("NONE")]
    [InlineData("")]
    [InlineData(null)]
    public void Get_OfAnIdNoTemplateCarries_GivesNothing(string? id)
    {
        // Ids must match exactly, so a different case or a trailing space finds nothing.
        // CreateInstance then gives null just as Get does, rather than throwing.
        Database("Gadgets", Gadget("drill"));

        Assert.True(GadgetDatabase.Get(id) == null);
        Assert.True(GadgetDatabase.CreateInstance(id) == null);
    }

    [Fact]
    public void Lookups_WithoutADatabaseInTheScene_GiveNothing()
    {
        Assert.True(GadgetDatabase.Get("drill") == null);
        Assert.True(GadgetDatabase.CreateInstance("drill") == null);
        Assert.True(new GadgetReference("drill").data == null);
    }

    [Fact]
    public void CreateInstance_ReturnsANewIndependentCopy_EachWithItsOwnInitialisation()
    {
        var shared = DataAsset.CreateInstance<AdVariant>();
        var template = Gadget("drill", 3);
        template.values.AddRange([1, 2]);
        template.shared = shared;
        Database("Gadgets", template);

        var a = GadgetDatabase.CreateInstance("drill")!;
        var b = GadgetDatabase.CreateInstance("drill")!;

        Assert.NotSame(template, a);
        Assert.NotSame(a, b);
        // Initialisation runs once on each copy and never on the template, whose count stays at 0.
        Assert.Equal((1, 1, 0), (a.initializedRuns, b.initializedRuns, template.initializedRuns));
        Assert.Equal(("drill", 3), (a.type, a.level));
        Assert.Equal([1, 2], a.values);
        Assert.NotSame(template.values, a.values);
        // A referenced asset is shared between template and copy, whereas the list and the nested
        // record are duplicated.
        Assert.Same(shared, a.shared);

        // Changes the number, the list and the nested record of one copy. The template and the
        // other copy must keep level 3, two values and power 1.
        a.level = 9;
        a.values.Add(3);
        a.stats.power = 5;
        Assert.Equal((3, 2, 1d), (template.level, template.values.Count, template.stats.power));
        Assert.Equal((3, 2, 1d), (b.level, b.values.Count, b.stats.power));
    }

    [Fact]
    public void InstanceForms_SearchTheRegisteredDatabase_AndTheCopyFormSkipsInitialisation()
    {
        var registered = Gadget("drill");
        var other = Database("Other", Gadget("saw"));
        // Wakes last and so becomes the registered database. The calls on the other one below
        // search this list, which is why "drill" is found there and its own "saw" is not.
        Database("Gadgets", registered);

        Assert.Same(registered, other._Get("drill"));
        Assert.True(other._Get("saw") == null);
        var copy = other._CreateInstance("drill")!;
        Assert.NotSame(registered, copy);
        // Unlike the static CreateInstance, this form does not call OnInstanceInitialized.
        Assert.Equal(0, copy.initializedRuns);
    }

    [Fact]
    public void SerializeJSON_HasAMemberPerTemplate_DuplicatesReplacedInPlace()
    {
        var database = Database("Gadgets", Gadget("drill", 1), Gadget("saw", 2), Gadget("drill", 3));

        // The third template overwrites level 1 with 3, but the member keeps the place that the
        // first drill gave it.
        Assert.Equal("""{"drill":{"level":3},"saw":{"level":2}}""", database.SerializeJSON().ToString());
    }

    [Fact]
    public void SaveAndLoad_UseTheObjectNameAndKeyData_AndLoadGivesEachMemberToTheFirstTemplate()
    {
        var first = Gadget("drill", 1);
        var duplicate = Gadget("drill", 5);
        var database = Database("Gadgets", first, Gadget("saw", 2), duplicate);
        database.Save();
        // The later drill wins when saving, so level 5 is stored and not 1.
        Assert.Equal("""{"drill":{"level":5},"saw":{"level":2}}""", Prefs.GetString("Gadgets.data"));

        // "ghost" has no template and is skipped, and "saw" is missing from the record, so it
        // keeps its level of 2.
        Prefs.SetString("Gadgets.data", """{"ghost":{"level":8},"drill":{"level":7}}""");
        database.Load();

        // Loading goes by the first template with the id, so that one gets 7 and the duplicate
        // stays at 5. Saving and loading therefore treat duplicate ids differently.
        Assert.Equal((7, 5), (first.level, duplicate.level));
        Assert.Equal(2, GadgetDatabase.Get("saw")!.level);
    }

    [Fact]
    public void Load_WithoutARecord_ChangesNothing()
    {
        var drill = Gadget("drill", 4);
        var database = Database("Gadgets", drill);

        database.Load();

        Assert.Equal(4, drill.level);
        // Loading must not create a record as a side effect either.
        Assert.False(Prefs.HasKey("Gadgets.data"));
    }

    [Fact]
    public void LastDatabaseToWake_IsTheOneLookupsUse()
    {
        Database("First", Gadget("drill", 1));
        Database("Second", Gadget("drill", 2));

        Assert.Equal(2, GadgetDatabase.Get("drill")!.level);
    }

    [Fact]
    public void AdVariantReference_FindsItsTemplateInTheAdVariantDatabase()
    {
        var variant = DataAsset.CreateInstance<AdVariant>();
        variant.type = "double_reward";
        var go = new GameObject("AdVariants");
        go.SetActive(false);
        go.AddComponent<AdVariantDatabase>().list.Add(variant);
        go.SetActive(true);

        Assert.Same(variant, new AdVariantReference("double_reward").data);
        Assert.True(new AdVariantReference().data == null);
    }

    [Fact]
    public void ComponentDatabase_FindsComponentsById_AndSavesThemUnderItsName()
    {
        var go = new GameObject("Stations");
        go.SetActive(false);
        var database = go.AddComponent<StationDatabase>();
        // The station sits on an object of its own; being in the list is what lets the database
        // find it, not its place in the scene.
        var mine = new GameObject("mine").AddComponent<Station>();
        mine.type = "mine";
        mine.level = 2;
        database.list.Add(mine);
        go.SetActive(true);

        Assert.Same(mine, StationDatabase.Get("mine"));
        Assert.True(StationDatabase.Get("farm") == null);
        var reference = new StationReference("mine");
        Assert.Same(mine, reference.data);
        // Reading data stores the component it found in _instance, so this check depends on the
        // line above.
        Assert.Same(mine, reference._instance);

        database.Save();
        Assert.Equal("""{"mine":{"level":2}}""", Prefs.GetString("Stations.data"));
        Prefs.SetString("Stations.data", """{"mine":{"level":6}}""");
        database.Load();
        Assert.Equal(6, mine.level);
    }
}
