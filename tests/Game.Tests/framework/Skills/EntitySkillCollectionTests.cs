/*
 * Drives an EntitySkillCollection and checks its list, stats, change events and saved record. Each
 * test first registers its templates with Database and then builds the module with Module, which
 * wakes the owning entity, and so loads its record, unless told not to. Skills are then added,
 * cast or removed while the TestEngine advances time, and Entries turns the list into "slot:id"
 * text for comparison.
 */
using Engine;
using Game.Tests.Framework.Entities;
using Tolm.Core;
using static Game.Tests.Framework.Skills.SkillFixture;

namespace Game.Tests.Framework.Skills;

public sealed class EntitySkillCollectionTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheStats_HoldEachSkillsFixedStats_ExactlyWhileItIsActive()
    {
        Database(Skill("fury", duration: 2, cooldown: 9, stats: ("damage", 5)), Skill("edge", duration: 4, cooldown: 9, stats: ("damage", 3)));
        var module = Module();
        module.AddSkill("fury", 0);
        module.AddSkill("edge", 1);
        var changes = 0;
        module.stats.onCollectionChanged += () => changes++;
        host.StepFrames(1);

        module.list[0].skill.Cast();
        module.list[1].skill.Cast();
        // Both casts count at once, without a step: 5 + 3 = 8, with one change event for each
        // cast.
        Assert.Equal((8d, 2), (module.stats.GetStatValue("damage"), changes));
        // At 2.25 s fury (2 s) has ended and edge (4 s) still runs, which leaves 3; the next 2 s
        // pass edge's end as well.
        host.StepUntilGameTime(Time.GameTime + 2.25);
        Assert.Equal(3d, module.stats.GetStatValue("damage"));
        host.StepUntilGameTime(Time.GameTime + 2);

        // HasStat tells a removed entry from one left behind with the value 0.
        Assert.False(module.stats.HasStat("damage"));
    }

    [Fact]
    public void RemovingAnActiveSkill_DropsItsStats_AndTheModuleNoLongerFollowsIt()
    {
        Database(Skill("fury", duration: 5, cooldown: 1, stats: ("damage", 5)));
        var module = Module();
        module.AddSkill("fury", 0);
        var skill = module.list[0].skill;
        skill.Cast();

        module.RemoveSkill(skill);
        Assert.Equal(0d, module.stats.GetStatValue("damage"));
        // Time 2 lies past the 1 s cooldown, so the skill still held here can be cast again, and
        // that cast must not reach the module's stats.
        host.StepUntilGameTime(2);
        skill.Cast();

        Assert.Equal((0d, "{\"skills\":{\"list\":[]}}"), (module.stats.GetStatValue("damage"), EntityFixture.Record("hero")));
        Assert.Null(skill.collection);
    }

    [Fact]
    public void SlotsAreNotUnique_AndRemovingASlotRemovesEveryEntryInIt()
    {
        Database(Skill("dash"), Skill("fury"), Skill("edge"));
        var module = Module();
        var changes = 0;
        module.onCollectionChanged += () => changes++;

        module.AddSkill("dash", 2);
        module.AddSkill("fury", 2);
        module.AddSkill("edge", 1);
        module.AddSkill("missing", 3);
        // Three adds raise three events; the unknown id logs a message, raises nothing and leaves
        // slot 3 empty.
        Assert.Equal(("2:dash 2:fury 1:edge", false, true, 3), (Entries(module), module.IsSlotEmpty(2), module.IsSlotEmpty(3), changes));
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("No skill with id 'missing'", StringComparison.Ordinal));
        var fury = module.GetSkill("fury")!;
        Assert.Same(fury, module.GetSkill(fury));
        Assert.Null(module.GetSkill("missing"));
        // Another object with the id "fury" is not found, so the lookup by object goes by identity
        // and not by id.
        Assert.Null(module.GetSkill(Skill("fury")));

        module.RemoveSkill(2);
        // Both entries of slot 2 go in a single event, which takes the count from 3 to 4.
        Assert.Equal(("1:edge", 4), (Entries(module), changes));
        module.RemoveSkill(module.GetSkill("edge")!);
        Assert.Equal("", Entries(module));
    }

    [Fact]
    public void TheRecord_ListsSkillAndSlot_AndReloadsWithoutDuplicatesOrOverwritingByDefaults()
    {
        var dash = Skill("dash");
        var fury = Skill("fury", stats: ("damage", 5));
        Database(dash, fury, Skill("edge"));
        var module = Module(defaults: [(dash, 0), (fury, 1)]);
        Assert.Equal("0:dash 1:fury", Entries(module));
        // Defaults fill the list without being saved; the record appears only with the changes
        // that follow.
        Assert.Null(EntityFixture.Record("hero"));
        module.RemoveSkill(1);
        module.AddSkill("edge", 2);
        Assert.Equal("{\"skills\":{\"list\":[{\"skill\":\"dash\",\"slot\":0},{\"skill\":\"edge\",\"slot\":2}]}}", EntityFixture.Record("hero"));
        // The step completes the destruction before a second entity with the same record is
        // created.
        EngineObject.Destroy(module.owner.GameObject);
        host.Step();

        var reloaded = Module(defaults: [(dash, 0), (fury, 1)]);

        // The stored dash stands in slot 0; the default fury comes back only because slot 1 is empty.
        Assert.Equal("0:dash 2:edge 1:fury", Entries(reloaded));
        // The default fury that came back is in the list but not in the record, so loading alone
        // writes nothing new.
        Assert.Equal("{\"skills\":{\"list\":[{\"skill\":\"dash\",\"slot\":0},{\"skill\":\"edge\",\"slot\":2}]}}", EntityFixture.Record("hero"));
        var stored = reloaded.GetSkill("fury")!;
        stored.Cast();
        Assert.Equal(5d, reloaded.stats.GetStatValue("damage"));
    }

    [Theory]
    [InlineData("{}", "0:dash", "")]
    [InlineData("{\"list\":[{\"skill\":\"gone\",\"slot\":4},{\"skill\":\"fury\",\"slot\":3}]}", "3:fury 0:dash", "The stored skill 'gone' is not in the skill database")]
    [InlineData("{\"list\":[{\"skill\":\"fury\",\"slot\":0},{\"skill\":\"fury\",\"slot\":0}]}", "0:fury 0:fury", "")]
    public void Reading_ReplacesTheListByTheStoredSkills_AndSkipsIdsNoLongerKnown(string record, string entries, string warning)
    {
        var dash = Skill("dash");
        Database(dash, Skill("fury"));
        // The entity is not woken, so the record reaches the module only through the
        // DeserializeJSON call below.
        var module = Module(wake: false, defaults: [(dash, 0)]);
        var changes = 0;
        module.onCollectionChanged += () => changes++;

        module.DeserializeJSON(JSONNode.Parse(record));

        // Without a list the defaults apply and no event is raised; a stored list raises one event
        // however many entries it has. Default dash joins only if its slot 0 is free, so fury in
        // slot 3 gives "3:fury 0:dash", while two furies in slot 0 keep it out.
        Assert.Equal((entries, record == "{}" ? 0 : 1), (Entries(module), changes));
        if (warning.Length > 0)
        {
            Assert.Contains(host.Log.Entries, e => e.Message.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AStoredListThatIsNotAList_IsKeptAside_AndTheDefaultsStay()
    {
        var dash = Skill("dash");
        Database(dash);
        // Stored before the module exists, because waking the entity is what loads it. The full
        // name is needed since Database alone means the fixture's method here.
        Prefs.SetString(Tolm.Core.Database.RecordKey("hero", Entity.SaveDataKey), "{\"skills\":{\"list\":{\"skill\":\"dash\"}}}");

        var module = Module(defaults: [(dash, 0)]);

        Assert.Equal("0:dash", Entries(module));
        // The unreadable record is kept word for word under the backup key, so falling back to the
        // defaults does not lose it.
        Assert.Equal("{\"skills\":{\"list\":{\"skill\":\"dash\"}}}", Prefs.GetString(Tolm.Core.Database.RecordKey("hero", Entity.BackupKey)));
    }
}
