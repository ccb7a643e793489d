/*
 * Checks StatDatabase.GetRandomStats for its count limits, for distinct results and for variety
 * across seeds. Each test creates the database itself, not in a constructor, because one of them
 * must draw before any database exists.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Stats;

public sealed class StatDatabaseTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoneOrANegativeCount_DrawsNothing(int count)
    {
        StatFixture.Database();

        Assert.Empty(StatDatabase.GetRandomStats(count));
    }

    [Fact]
    public void DrawnStats_AreDifferentTemplatesOfTheDatabase_AndEachComesFirstOnSomeSeed()
    {
        var database = StatFixture.Database();
        var firsts = new HashSet<Stat>();
        for (var seed = 0; seed < 20; seed++)
        {
            // Seeding makes the draws repeatable. Over 20 seeds each of the three stats must come
            // first at least once, so none is shut out of the first place.
            GameRandom.InitState(seed);
            var two = StatDatabase.GetRandomStats(2);
            var all = StatDatabase.GetRandomStats(3);

            Assert.Equal(2, two.Distinct().Count());
            Assert.All(two, s => Assert.Contains(s, database.list));
            Assert.Equal(database.list.ToHashSet(), all.ToHashSet());
            firsts.Add(two[0]);
        }

        Assert.Equal(3, firsts.Count);
        // Drawing must not take stats out of the database's own list.
        Assert.Equal(3, database.list.Count);
    }

    [Fact]
    public void MoreThanTheDatabaseHolds_IsOutOfRange_AsIsAnyDrawWithoutADatabase()
    {
        // This has to run before the fixture registers a database.
        Assert.Throws<ArgumentOutOfRangeException>(() => StatDatabase.GetRandomStats(1));

        StatFixture.Database();

        Assert.Throws<ArgumentOutOfRangeException>(() => StatDatabase.GetRandomStats(4));
    }
}
