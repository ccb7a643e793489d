/*
 * Pins the rules of an entity's levelling module: how experience turns into levels, which events
 * are raised and when, and how the state is saved and read back. The private Module helper builds
 * a module on a live entity, and the tests then set its fields, call AddXP, SetXP or
 * DeserializeJSON, and compare the level and experience left. xUnit makes a new instance of the
 * class for every case, so each case has its own engine, disposed of afterwards.
 */
using Engine;
using Game.Tests.Framework.Entities;
using Tolm.Core;

namespace Game.Tests.Framework.Levels;

public sealed class EntityLevelXPTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The threshold at level 0 is 10, so 9 + 1 rises and leaves 0. Adding 1000 also rises only to
    /// level 1, and the other 990 are lost. In the last row the stored 500 is already past the
    /// threshold, so even adding 0 rises.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, false, 0, 9)]
    [InlineData(0, 9, 1, true, 1, 0)]
    [InlineData(0, 0, 1000, true, 1, 0)]
    [InlineData(1, 0, 19.9, false, 1, 19.9)]
    [InlineData(1, 0, 20, true, 2, 0)]
    [InlineData(2, 39, 1, true, 3, 0)]
    [InlineData(0, 500, 0, true, 1, 0)]
    public void AddXP_RisesAtMostOneLevel_AndDropsWhatLiesBeyondTheThreshold(int level, double xp, double add, bool rose, int levelAfter, double xpAfter)
    {
        var module = Module();
        module.level = level;
        module.xp = xp;

        // WillLevelUp has to be asked first, because AddXP changes the level and experience it
        // judges by.
        Assert.Equal(rose, module.WillLevelUp(add));
        Assert.Equal(rose, module.AddXP(add));
        Assert.Equal((levelAfter, xpAfter), (module.level, module.xp));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(10, 10240)]
    public void TheThreshold_DoublesWithEveryLevel(int level, double threshold)
    {
        var module = Module();
        module.level = level;

        Assert.Equal(threshold, module.xp2l);
    }

    [Fact]
    public void Events_FollowTheChange_AndQuietingSparesOnlyTheXPNotice()
    {
        var module = Module();
        var seen = new List<string>();
        module.onXPChanged += () => seen.Add("xp " + module.xp);
        module.onLevelUp += () => seen.Add("level " + module.level + " with xp " + module.xp);

        // Two quiet fives reach 10. The level event still comes through, and its listener sees the
        // new level 1 beside the old experience of 5, since the reset to 0 comes after it.
        module.AddXP(5, true);
        module.AddXP(5, true);
        module.AddXP(3);
        module.SetXP(7, true);
        // 500 is far beyond the threshold of 20 at level 1, yet SetXP only stores it; HasLevel(2)
        // stays false below.
        module.SetXP(500);

        Assert.Equal(["level 1 with xp 5", "xp 3", "xp 500"], seen);
        Assert.True(module.HasLevel(1));
        Assert.False(module.HasLevel(2));
    }

    [Fact]
    public void EveryChange_IsSaved_AndTheRecordReloads()
    {
        var module = Module("hero");
        // 12 passes the threshold of 10, leaving level 1 with 0, so the quiet 4.5 that follows is
        // the whole experience in the record.
        module.AddXP(12);
        module.AddXP(4.5, true);
        Assert.Equal("{\"levelxp\":{\"level\":1,\"xp\":4.5}}", EntityFixture.Record("hero"));
        module.SetXP(6);
        Assert.Equal("{\"levelxp\":{\"level\":1,\"xp\":6}}", EntityFixture.Record("hero"));
        EngineObject.Destroy(module.owner.GameObject);
        host.Step();

        var raised = 0;
        // The listener is attached before the entity loads its record, so a count of 0 shows that
        // loading raises no experience event.
        var reloaded = Module("hero", m => m.onXPChanged += () => raised++);

        Assert.Equal((1, 6d, 0), (reloaded.level, reloaded.xp, raised));
    }

    [Theory]
    [InlineData("{\"level\":4}", 4, 3.5)]
    [InlineData("{\"xp\":8}", 2, 8)]
    [InlineData("{}", 2, 3.5)]
    [InlineData("{\"level\":5.9,\"xp\":1.25}", 5, 1.25)]
    public void Reading_TakesOnlyTheKeysPresent(string record, int level, double xp)
    {
        var module = Module();
        module.level = 2;
        module.xp = 3.5;

        module.DeserializeJSON(JSONNode.Parse(record));

        Assert.Equal((level, xp), (module.level, module.xp));
    }

    [Theory]
    [InlineData("{\"level\":\"abc\"}")]
    [InlineData("{\"level\":{}}")]
    [InlineData("{\"level\":null}")]
    [InlineData("{\"xp\":[3]}")]
    public void AValueOfTheWrongType_MakesTheRecordUnreadable(string record)
    {
        var module = Module();

        Assert.Throws<FormatException>(() => module.DeserializeJSON(JSONNode.Parse(record)));
    }

    /// <summary>
    /// Experience that cannot be used keeps its old 3.5 and logs an error, while the level beside
    /// it is still taken. A negative level becomes 0 with a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":-1,\"xp\":4}", 0, 4, LogLevel.Warning)]
    [InlineData("{\"level\":3,\"xp\":\"abc\"}", 3, 3.5, LogLevel.Error)]
    [InlineData("{\"level\":3,\"xp\":-1}", 3, 3.5, LogLevel.Error)]
    public void ALevelBelowZero_ReadsAsZero_AndUnusableExperienceIsRefused(string record, int level, double xp, LogLevel reported)
    {
        var module = Module();
        module.level = 2;
        module.xp = 3.5;

        module.DeserializeJSON(JSONNode.Parse(record));

        Assert.Equal((level, xp), (module.level, module.xp));
        Assert.Equal(reported, Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning).Level);
    }

    /// <summary>
    /// The callback runs before the entity is created around the module, which is the only point
    /// where a test can listen in on the load.
    /// </summary>
    private static EntityLevelXP Module(string type = "player", Action<EntityLevelXP>? beforeLoad = null)
    {
        var module = new GameObject("levelxp").AddComponent<EntityLevelXP>();
        beforeLoad?.Invoke(module);
        var entity = EntityFixture.Create(type, [module], true, type);
        module.Transform.SetParent(entity.Transform);
        return module;
    }
}
