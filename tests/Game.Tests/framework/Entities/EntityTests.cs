/*
 * Checks how an entity stores its modules' JSON in Prefs under its type id plus ".saveData" and
 * gives it back on load. Create initialises the modules on an inactive object and then activates
 * it, and waking performs the first load, so a test that needs stored data writes it to Prefs
 * before that. Record returns the raw stored string, which lets the tests compare exact text,
 * member order included. Saves take effect only once the entity has loaded, and a record that
 * cannot be restored is copied to a backup key.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.Framework.Entities.EntityFixture;

namespace Game.Tests.Framework.Entities;

public sealed class EntityTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Save_WritesOneCompactObject_OfTheModulesInOrder()
    {
        var entity = Create("player", [Counter("currencies", 1250), Counter("levelxp", 3)]);

        entity.Save();

        Assert.Equal("""{"currencies":{"count":1250},"levelxp":{"count":3}}""", Record("player"));
    }

    [Fact]
    public void ModuleChange_RewritesTheWholeRecordAtOnce()
    {
        var money = Counter("currencies");
        var level = Counter("levelxp", 2);
        Create("player", [money, level]);

        // Add changes one module and calls Save on its owner, which serialises the level module
        // again as well, so its count of 2 stays in the record.
        money.Add(5);
        Assert.Equal("""{"currencies":{"count":5},"levelxp":{"count":2}}""", Record("player"));
        level.Add(1);
        Assert.Equal("""{"currencies":{"count":5},"levelxp":{"count":3}}""", Record("player"));
    }

    /// <summary>
    /// Holds factories instead of nodes, so each call yields a fresh node. Scalars, null and empty
    /// containers count as having no entries, while an array or object with one entry is kept.
    /// </summary>
    public static TheoryData<Func<JSONNode>, bool> ModuleRecords => new()
    {
        { () => new JSONObject(), false },
        { () => new JSONArray(), false },
        { () => 5, false },
        { () => "text", false },
        { () => true, false },
        { () => new JSONNull(), false },
        { () => new JSONArray { 1 }, true },
        { () => new JSONObject { ["a"] = 1 }, true },
    };

    [Theory]
    [MemberData(nameof(ModuleRecords))]
    public void Save_KeepsOnlyModulesWhoseJsonHasEntries(Func<JSONNode> json, bool kept)
    {
        var entity = Create("e", [Counter("first", 1), Node("probe", json())]);

        entity.Save();

        // The probe's text comes from a second, equal node, and the counter in front shows that
        // dropping the probe leaves the rest of the record intact.
        var expected = kept ? """{"first":{"count":1},"probe":""" + json() + "}" : """{"first":{"count":1}}""";
        Assert.Equal(expected, Record("e"));
    }

    [Fact]
    public void DuplicateSaveKeys_LaterModuleReplacesInPlace_AndOnlyTheFirstReceivesOnLoad()
    {
        var first = Counter("dup", 1);
        var other = Counter("other", 2);
        var second = Counter("dup", 3);
        var entity = Create("e", [first, other, second]);

        // The first "dup" writes 1 and the later one overwrites it with 3. The member keeps its
        // original place, ahead of "other".
        entity.Save();
        Assert.Equal("""{"dup":{"count":3},"other":{"count":2}}""", Record("e"));

        // Wipes the counts and restore counters, so the values checked below can only come from
        // the Load that follows.
        first.count = second.count = 0;
        first.restored = second.restored = 0;
        entity.Load();
        Assert.Equal((3, 1), (first.count, first.restored));
        Assert.Equal((0, 0), (second.count, second.restored));
    }

    [Fact]
    public void DefaultSaveKey_IsTheCarryingObjectsName_SharedByModulesOnOneObject()
    {
        var go = new GameObject("stash");
        var a = go.AddComponent<NodeModule>();
        var b = go.AddComponent<NodeModule>();
        a.json = new JSONObject { ["a"] = 1 };
        b.json = new JSONObject { ["b"] = 2 };
        // Both modules take the key "stash" from their shared object, so b's JSON replaces a's in
        // the record.
        var entity = Create("e", [a, b]);

        Assert.Equal("stash", a.saveKey);
        entity.Save();
        Assert.Equal("""{"stash":{"b":2}}""", Record("e"));
    }

    [Fact]
    public void Load_RoutesEachMemberToItsModule_IgnoresUnknownOnes_AndLeavesModulesWithoutAMember()
    {
        // Keys match by exact case, so "Currencies" does not reach the "currencies" module, which
        // keeps its 7 and is never restored. The next save writes only registered modules in their
        // own order, which drops "ghost" and "Currencies".
        Prefs.SetString("player.saveData", """{"ghost":{"count":9},"levelxp":{"count":4},"Currencies":{"count":1}}""");
        var money = Counter("currencies", 7);
        var level = Counter("levelxp");

        var entity = Create("player", [money, level]);

        Assert.Equal((7, 0), (money.count, money.restored));
        Assert.Equal((4, 1), (level.count, level.restored));
        entity.Save();
        Assert.Equal("""{"currencies":{"count":7},"levelxp":{"count":4}}""", Record("player"));
    }

    [Fact]
    public void Load_ReadsOnceAtWake_AndWritesNothing()
    {
        const string stored = """{"levelxp":{"count":4}}""";
        Prefs.SetString("player.saveData", stored);
        // Flushes the seeded record first, so HasUnsavedChanges at the end reports only writes
        // made by waking and by the three frames.
        host.Engine.Prefs.Save();
        var level = Counter("levelxp");

        Create("player", [level]);
        host.StepFrames(3);

        Assert.Equal(1, level.restored);
        Assert.Equal(stored, Record("player"));
        Assert.False(host.Engine.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void ReloadingAnEntity_WritesNothing_EvenWhenAModuleSavesWhileRestoring()
    {
        var restless = new GameObject("restless").AddComponent<SaveOnRestoreModule>();
        var entity = Create("e", [restless, Counter("counter", 0)]);
        // A save that got through during the load would remove "ghost" and add "counter", so
        // unchanged text proves that nothing was written. The record is stored after Create so
        // that the explicit Load is the one that restores it.
        const string stored = """{"restless":{"value":2},"ghost":{"x":1}}""";
        Prefs.SetString("e.saveData", stored);

        entity.Load();

        Assert.Equal(2, restless.value);
        Assert.Equal(stored, Record("e"));
    }

    [Fact]
    public void SaveBeforeTheFirstLoad_IsIgnored_SoDefaultsCannotOverwriteTheRecord()
    {
        Prefs.SetString("hero.saveData", """{"eager":{"level":5}}""");
        var eager = new GameObject("eager").AddComponent<EagerModule>();
        // The module sets level 1 and calls Save while it is being initialised. The entity has not
        // loaded yet, so that save is ignored and the stored 5 survives until waking reads it.
        var entity = Create("hero", [eager], wake: false);

        Assert.Equal("""{"eager":{"level":5}}""", Record("hero"));
        Assert.False(entity.HasLoaded);

        entity.GameObject.SetActive(true);
        Assert.Equal(5, eager.level);
        // After the load, saving works normally, and 6 replaces 5.
        eager.level = 6;
        entity.Save();
        Assert.Equal("""{"eager":{"level":6}}""", Record("hero"));
    }

    [Fact]
    public void DerivedEntity_SetsUpModulesInItsWakeStep_ThenLoads()
    {
        Prefs.SetString("wallet.saveData", """{"counter":{"count":12}}""");
        var go = new GameObject("wallet");
        go.SetActive(false);
        // The type id has to be set before activation because waking loads by it. WalletEntity
        // creates its module before calling the base wake step, so the module is already
        // registered when the stored 12 is handed out.
        go.AddComponent<WalletEntity>().type = "wallet";

        go.SetActive(true);

        var entity = go.GetComponent<WalletEntity>()!;
        Assert.Same(entity.wallet, go.GetComponent<CounterModule>());
        Assert.Equal(12, entity.wallet.count);
        entity.wallet.Add(1);
        Assert.Equal("""{"counter":{"count":13}}""", Record("wallet"));
    }

    /// <summary>
    /// The cases include text that does not parse as well as valid JSON whose root is an array or a
    /// string, since only an object can be matched to save keys.
    /// </summary>
    [Theory]
    [InlineData("{\"counter\":")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void UnreadableRecord_IsKeptUnderTheBackupKey_ReportedClearly_AndTheEntityStartsFromDefaults(string bad)
    {
        Prefs.SetString("hero.saveData", bad);
        var counter = Counter("counter", 3);

        var entity = Create("hero", [counter]);

        Assert.Equal(3, counter.count);
        Assert.Equal(bad, Prefs.GetString("hero.saveData.backup"));
        var error = Assert.Single(host.Errors);
        Assert.Contains("\"hero.saveData\"", error, StringComparison.Ordinal);
        Assert.Contains("\"hero.saveData.backup\"", error, StringComparison.Ordinal);
        Assert.True(entity.HasLoaded);

        // The entity counts as loaded despite the failure, so this save replaces the bad record
        // with 3 + 1 = 4. The backup must keep the bad text.
        counter.Add(1);
        Assert.Equal("""{"counter":{"count":4}}""", Record("hero"));
        Assert.Equal(bad, Prefs.GetString("hero.saveData.backup"));
    }

    [Fact]
    public void AModuleFailingOnItsPart_PutsEveryModuleBack_AndTheRecordIsKeptAsABackup()
    {
        const string stored = """{"counter":{"count":9},"failing":{"x":1}}""";
        Prefs.SetString("hero.saveData", stored);
        var counter = Counter("counter", 3);
        var failing = new GameObject("failing").AddComponent<FailingModule>();

        // The counter comes first in both the record and the module list, so it may already hold 9
        // when the failing module throws. Its return to 3 shows that a load applies to all modules
        // or to none.
        var entity = Create("hero", [counter, failing]);

        Assert.Equal(3, counter.count);
        Assert.Equal(stored, Prefs.GetString("hero.saveData.backup"));
        Assert.Contains("InvalidOperationException", Assert.Single(host.Errors), StringComparison.Ordinal);
        Assert.True(entity.HasLoaded);
        counter.Add(1);
        Assert.Equal("""{"counter":{"count":4}}""", Record("hero"));
    }

    [Fact]
    public void EmptiedState_IsWrittenAsAnEmptyObject_SoItDoesNotComeBack()
    {
        var node = Node("bag", new JSONObject { ["wood"] = 3 });
        var entity = Create("e", [node]);
        entity.Save();
        Assert.Equal("""{"bag":{"wood":3}}""", Record("e"));

        // With nothing left to keep, Save still writes "{}". Skipping the write would leave the
        // old wood in the record, and the next load would bring it back.
        node.json = new JSONObject();
        entity.Save();

        Assert.Equal("{}", Record("e"));
        node.received.Clear();
        entity.Load();
        Assert.Empty(node.received);
    }

    [Fact]
    public void EntitiesWithTheSameTypeId_ShareOneRecord_LastSaveWins()
    {
        var a = Counter("counter", 1);
        var b = Counter("counter", 2);
        var first = Create("coin", [a], name: "first");
        var second = Create("coin", [b], name: "second");

        // Both entities use the key "coin.saveData" and each save writes the whole record, so the
        // second count replaces the first without merging.
        first.Save();
        second.Save();

        Assert.Equal("""{"counter":{"count":2}}""", Record("coin"));
    }

    [Fact]
    public void TwoSavingEntitiesWithOneTypeId_InOneScene_AreWarnedAboutOnce()
    {
        Create("coin", [Counter("counter")], name: "first");
        Create("coin", [Counter("counter")], name: "second");
        Create("other", [Counter("counter")], name: "third");
        // Shares the type id but has no modules, so it adds no second warning. "third" has modules
        // but a different key. The warning comes from setting up the entities, since no test step
        // here saves.
        Create("coin", [], name: "no modules");

        var warning = Assert.Single(host.Log.Messages(LogLevel.Warning));
        Assert.Contains("\"first\" and \"second\"", warning, StringComparison.Ordinal);
        Assert.Contains("\"coin.saveData\"", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void SameTypeId_IsNotWarnedAbout_OnceTheOtherEntityIsDestroyed()
    {
        var first = Create("coin", [Counter("counter")], name: "first");
        // Removes the object at once, so no engine step is needed before the second entity is
        // created.
        EngineObject.DestroyImmediate(first.GameObject);

        Create("coin", [Counter("counter")], name: "second");

        Assert.Empty(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void EntityWithoutATypeId_UsesTheKeyDotSaveData()
    {
        // A null type id adds nothing in front of the suffix, so the key is just ".saveData".
        var entity = Create(null, [Counter("counter", 1)]);

        entity.Save();

        Assert.Equal("""{"counter":{"count":1}}""", Prefs.GetString(".saveData"));
    }

    [Fact]
    public void InitializeModule_OfNothing_TakesTheFirstOnTheObjectOrAnActiveChild_SkippingInactiveOnes()
    {
        var root = new GameObject("root");
        var inactive = new GameObject("inactive");
        // The inactive child is attached before the active one, so a search that counted inactive
        // objects would come to its module first. The root carries no counter of its own, which
        // forces the search into the children.
        inactive.Transform.SetParent(root.Transform);
        var hidden = inactive.AddComponent<CounterModule>();
        inactive.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var inChild = child.AddComponent<CounterModule>();
        var entity = root.AddComponent<Entity>();

        var found = entity.InitializeModule<CounterModule>(null);

        Assert.Same(inChild, found);
        Assert.NotSame(hidden, found);
        Assert.Same(entity, found!.owner);
        Assert.Equal([found], entity.entityModules);
    }

    [Fact]
    public void InitializeModule_OfNothing_AddsOneToTheEntitysObject_WhenNoneIsThere()
    {
        var entity = new GameObject("e").AddComponent<Entity>();

        var added = entity.InitializeModule<CounterModule>(null);

        Assert.Same(added, entity.GetComponent<CounterModule>());
        // Passing a module that is already registered appends it again, so the list holds the same
        // instance twice.
        entity.InitializeModule<CounterModule>(added);
        Assert.Equal([added!, added!], entity.entityModules);
    }

    [Fact]
    public void InitializeModule_ThatCanBeNeitherFoundNorAdded_LogsAndGivesNothing()
    {
        var entity = new GameObject("e").AddComponent<Entity>();

        // An abstract type cannot be added as a component and none exists to be found, so the call
        // logs an error and returns null without touching the module list.
        var module = entity.InitializeModule<AbstractModule>(null);

        Assert.True(module == null);
        Assert.Empty(entity.entityModules);
        Assert.Equal(
            "Failed To Initialize Module of type '" + typeof(AbstractModule).FullName + "'",
            Assert.Single(host.Errors));
    }

    [Fact]
    public void TransferAnimationTransform_IsTheEntitysOwnTransform()
    {
        var entity = new GameObject("e").AddComponent<Entity>();

        Assert.Same(entity.Transform, entity.transferAnimationTransform);
    }

    [Fact]
    public void Copy_OfAWokenEntity_StartsWithNoModules_AndLoadsOnItsOwnWake()
    {
        var entity = Create("e", [Counter("counter", 1)]);
        entity.Save();

        // The module list is not carried over to the copy. The source object is active, so the
        // copy wakes and loads during this call, and HasLoaded is true without an engine step.
        var copy = EngineObject.Instantiate(entity);

        Assert.Empty(copy.entityModules);
        Assert.True(copy.HasLoaded);
    }
}
