/*
 * Checks the random picking, removing and shuffling extensions for lists, and RemoveAll for
 * dictionaries. The random tests assert what must hold for any draw, such as counts, membership
 * and unchanged contents, and sort results whose order may vary. The host is needed because the
 * picks follow the engine's GameRandom, whose state one test sets again to replay its draws.
 */
using Engine;

namespace Game.Tests.Toolkit.Utilities;

public sealed class IListExtensionsTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected number is count held between 0 and the list's size: 5 from 3 items gives 3, and
    /// -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 5, 2)]
    [InlineData(5, 5, 5)]
    [InlineData(0, 4, 0)]
    [InlineData(-1, 4, 0)]
    [InlineData(3, 0, 0)]
    public void RandomItems_PicksUpToCount_NoPositionTwice_LeavingTheListAlone(int count, int size, int expected)
    {
        var list = Enumerable.Range(0, size).ToList();

        var picked = list.RandomItems(count);

        Assert.Equal(expected, picked.Count);
        // The values 0 to size - 1 are all different, so distinct values mean distinct positions.
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, list));
        Assert.Equal(Enumerable.Range(0, size), list);
    }

    [Fact]
    public void RandomItems_WithRepeatedValues_TakesEachPositionAtMostOnce()
    {
        // Asking for 5 of 3 must return each position once, so "a" has to come back twice;
        // removing equal values would lose one.
        var picked = new List<string> { "a", "a", "b" }.RandomItems(5);

        Assert.Equal(["a", "a", "b"], picked.Order());
    }

    [Fact]
    public void RandomPicks_ReachEveryIndex_AndFollowTheEnginesSeed()
    {
        var list = new List<int> { 10, 20, 30, 40 };
        var seen = new HashSet<int>();
        var first = new List<int>();
        // With 200 draws from four items, missing one of them is practically impossible.
        for (var i = 0; i < 200; i++)
        {
            var item = list.RandomItem();
            seen.Add(item);
            first.Add(item);
        }

        // The replay matches only because the host starts the generator in the state that seed 1
        // gives. Another random draw before the first loop would shift the sequence and break the
        // comparison.
        GameRandom.InitState(1);
        var again = Enumerable.Range(0, 200).Select(_ => list.RandomItem()).ToList();

        Assert.Equal(list, seen.Order());
        Assert.Equal(first, again);
    }

    [Fact]
    public void EmptyLists_GiveTheDefault_WithoutAnException()
    {
        var names = new List<string>();
        var numbers = new List<int>();

        Assert.Null(names.RandomItem());
        Assert.Equal(0, numbers.RemoveRandomItem());
        Assert.Empty(names.RandomItems(3));
        names.Shuffle();
        Assert.Empty(names);
    }

    [Fact]
    public void RemoveRandomItem_TakesOneItemOut()
    {
        var list = new List<int> { 1, 2, 3 };

        var removed = list.RemoveRandomItem();

        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(removed, list);
    }

    [Fact]
    public void Shuffle_KeepsTheItems_AndReachesDifferentOrders()
    {
        // Four items have 24 orders. Each round shuffles a new list from the same start, so the
        // variety comes from the shuffle and not from earlier rounds.
        var orders = new HashSet<string>();
        for (var i = 0; i < 50; i++)
        {
            var list = new List<int> { 1, 2, 3, 4 };
            list.Shuffle();
            Assert.Equal([1, 2, 3, 4], list.Order());
            orders.Add(string.Join(",", list));
        }

        Assert.True(orders.Count > 10, $"only {orders.Count} orders");
    }

    [Fact]
    public void RemoveAll_TestsTheKeysOfTheStart_InOrder_SkippingThoseAlreadyRemoved()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3, ["d"] = 4 };
        var tested = new List<string>();

        // The callback changes the dictionary during the run: "a" is kept but removes "c", "b"
        // goes because 2 is even, "c" is skipped without being tested, and "d" goes because 4 is
        // even.
        dictionary.RemoveAll((key, value) =>
        {
            tested.Add(key);
            if (key == "a")
            {
                dictionary.Remove("c");
            }

            return value % 2 == 0;
        });

        Assert.Equal(["a", "b", "d"], tested);
        Assert.Equal(["a"], dictionary.Keys);
    }
}
