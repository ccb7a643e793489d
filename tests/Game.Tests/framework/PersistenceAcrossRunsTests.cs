/*
 * Runs two engines one after the other on a single temporary folder and checks that values, entity
 * records and a data asset written under the first are read back under the second. The first
 * engine is disposed of before the second opens, so nothing can pass between them in the engine
 * itself. The two runs use different cultures, so the stored text must not depend on either.
 */
using Engine;
using Game.Tests.Framework.Data;
using Game.Tests.Framework.Entities;
using Tolm.Core;

namespace Game.Tests.Framework;

/// <summary>What one run saves, the next run on the same data folder reads back.</summary>
public sealed class PersistenceAcrossRunsTests : IDisposable
{
    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    private TestEngine Open() => new(root.Path);

    [Fact]
    public void SecondEngine_OnTheSameDataFolder_ReadsBackEverythingTheFirstSaved()
    {
        // German and French both write a decimal comma, so 0.25 and 1234.5678 come back intact
        // only if numbers are stored and parsed independently of the culture.
        using (var first = Open())
        using (new CultureScope("de-DE"))
        {
            Database.Write("s", "text", "Zoë \"quoted\"");
            Database.Write("level", "index", 4);
            Database.Write("s", "float", 0.25f);
            Database.Write("s", "double", 1234.5678);
            Database.Write<JSONNode>("s", "json", new JSONObject { ["list"] = new JSONArray { 1, 2.5, "x" }, ["ok"] = true });
            Database.Write("s", "record", new Database.TestObject { test = 42 });

            var money = EntityFixture.Counter("currencies");
            // The counter starts at 1 and gains 2, which gives the 3 expected after the reload.
            var level = EntityFixture.Counter("levelxp", 1);
            EntityFixture.Create("player", [money, level]);
            money.Add(1250);
            level.Add(2);

            var gadget = DataFixture.Gadget("drill", 6);
            DataFixture.Database("Gadgets", gadget).Save();
            first.Step(0.25);
        }

        using var second = Open();
        using var culture = new CultureScope("fr-FR");

        Assert.Equal("Zoë \"quoted\"", Database.Read<string>("s", "text"));
        Assert.Equal(4, Database.Read<int>("level", "index", "0"));
        Assert.Equal(0.25f, Database.Read<float>("s", "float"));
        Assert.Equal(1234.5678, Database.Read<double>("s", "double"));
        Assert.Equal("""{"list":[1,2.5,"x"],"ok":true}""", Database.Read<JSONNode>("s", "json").ToString());
        Assert.Equal(42, Database.Read<Database.TestObject>("s", "record").test);

        // These counters are made without the starting 1 or any additions, so 1250 and 3 can only
        // come from the saved record.
        var restoredMoney = EntityFixture.Counter("currencies");
        var restoredLevel = EntityFixture.Counter("levelxp");
        EntityFixture.Create("player", [restoredMoney, restoredLevel]);
        Assert.Equal((1250, 3), (restoredMoney.count, restoredLevel.count));

        // The new gadget is not given level 6, so finding it there proves that Load filled it in.
        var fresh = DataFixture.Gadget("drill");
        DataFixture.Database("Gadgets", fresh).Load();
        Assert.Equal(6, fresh.level);
        Assert.Empty(second.Errors);
    }
}
