/*
 * Exercises stat collections against the small database that StatFixture registers: how values
 * stack, when the change event fires, how entries read as text, and how they go to and from JSON.
 * xUnit builds a new instance of the class for each test and each theory row, so every case gets
 * its own engine and database, and Dispose shuts the engine down. Most tests subscribe a counter
 * to onCollectionChanged, change the collection, then compare the Entries text and the count
 * together, so a right value with a wrong number of events still fails.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.Framework.Stats.StatFixture;

namespace Game.Tests.Framework.Stats;

public sealed class StatCollectionTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly StatDatabase database;

    public StatCollectionTests()
    {
        // The host field initializer runs before this body, so the engine already exists when the
        // fixture creates its game object.
        database = Database();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Additive damage sums, 5 + 3 = 8. Multiplicative critical.damage multiplies, 1.2 * 1.5, which
    /// in doubles is 1.7999999999999998. The first multiplicative value is stored as it is, so 1.2
    /// alone stays 1.2 and is not multiplied into an absent zero. With culling a zero leaves no
    /// entry and raises nothing; without it the zero is stored and counts as a change.
    /// </summary>
    [Theory]
    [InlineData("damage", new[] { 5d, 3 }, true, "damage=8", 2)]
    [InlineData("critical.damage", new[] { 1.2, 1.5 }, true, "critical.damage=1.7999999999999998", 2)]
    [InlineData("critical.damage", new[] { 1.2 }, true, "critical.damage=1.2", 1)]
    [InlineData("damage", new[] { 0d }, true, "", 0)]
    [InlineData("damage", new[] { 0d }, false, "damage=0", 1)]
    [InlineData("critical.damage", new[] { 2d, 0 }, false, "critical.damage=0", 2)]
    public void AddStat_ByStat_FollowsItsStackingType_AndCullsZero(string id, double[] values, bool cullZero, string expected, int events)
    {
        var collection = new StatCollection();
        var raised = 0;
        collection.onCollectionChanged += () => raised++;

        foreach (var value in values)
        {
            // This overload receives the stat itself and so can follow its stacking type. The
            // overload taking an id, used in the next test, adds plainly.
            collection.AddStat(StatDatabase.Get(id), value, cullZero);
        }

        Assert.Equal((expected, events), (Entries(collection), raised));
    }

    /// <summary>
    /// The stat is multiplicative on purpose: 2 and 3 would give 6 if the stacking type were
    /// followed, so the expected 5 proves plain addition on all three routes.
    /// </summary>
    [Fact]
    public void AddingById_TheListForm_AndCombining_AlwaysAdd_WhateverTheStackingType()
    {
        var critical = StatDatabase.Get("critical.damage");
        var byId = new UnsafeStatCollection();
        byId.AddStat("critical.damage", 2);
        byId.AddStat("critical.damage", 3);
        var fromList = new UnsafeStatCollection([new StatValue { stat = critical, value = 2 }, new StatValue { stat = critical, value = 3 }]);
        // Combine hands back a collection, which is what lets the two calls chain.
        var combined = new UnsafeStatCollection().Combine(Collection(("critical.damage", 2))).Combine(Collection(("critical.damage", 3)));

        Assert.Equal(["critical.damage=5", "critical.damage=5", "critical.damage=5"], new[] { byId, fromList, combined }.Select(Entries));
    }

    /// <summary>
    /// Each row holds a label, a change, the entries expected after it and the number of events.
    /// Rows start from damage=2. A trailing false silences the change. Combining a collection with
    /// itself must double it, 2 + 2 = 4, although it is read and written at once. The last row
    /// shows the batch pattern: clear and refill silently, then raise once, so listeners don't see
    /// the half-built state.
    /// </summary>
    public static TheoryData<string, Action<StatCollection>, string, int> Changes => new()
    {
        { "add by id", c => c.AddStat("health", 4), "damage=2 health=4", 1 },
        { "add by id, silent", c => c.AddStat("health", 4, false), "damage=2 health=4", 0 },
        { "set", c => c.SetStat("damage", 9), "damage=9", 1 },
        { "set by stat, silent", c => c.SetStat(StatDatabase.Get("health"), 1, false), "damage=2 health=1", 0 },
        { "clear", c => c.Clear(), "", 1 },
        { "combine", c => c.Combine(Collection(("health", 1), ("damage", 1))), "damage=3 health=1", 1 },
        { "combine with itself", c => c.Combine(c), "damage=4", 1 },
        { "combine a list, silent", c => c.Combine([new StatValue { stat = StatDatabase.Get("health"), value = 5 }], false), "damage=2 health=5", 0 },
        { "rebuild silently, raise once", c => { c.Clear(false); c.AddStat("health", 1, false); c.RaiseCollectionChanged(); }, "health=1", 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_RaiseTheEventOnlyWhenAsked(string change, Action<StatCollection> apply, string expected, int events)
    {
        var collection = Collection(("damage", 2));
        var raised = 0;
        collection.onCollectionChanged += () => raised++;

        apply(collection);

        // Assert.True with a message is used here so that a failing row names its change along
        // with the actual entries and count.
        Assert.True((expected, events) == (Entries(collection), raised), change + ": " + Entries(collection) + ", " + raised);
    }

    /// <summary>
    /// A value of 25 reads as 0.25 in percentage form and as 1 + 0.25 = 1.25 in multiplier form. An
    /// absent stat gives 0 and 1, so multiplying by it changes nothing.
    /// </summary>
    [Theory]
    [InlineData("damage", 25, true, 0.25, 1.25)]
    [InlineData("speed.boost", 0, false, 0, 1)]
    public void Values_ReadAsPercentagesAndMultipliers_ZeroWhenAbsent(string id, double value, bool has, double percent, double multiplier)
    {
        var collection = Collection(("damage", 25));

        Assert.Equal(
            (value, has, percent, multiplier),
            (collection.GetStatValue(id), collection.HasStat(id), collection.GetStatValueAsPercentage(id), collection.GetStatValueAsPercentageDt(id)));
        // GetStat resolves the id to the database's own stat instance, not to a copy.
        Assert.Same(StatDatabase.Get("damage"), collection.GetStat("damage"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The prefix is written whatever
    /// the sign, hence "+-2%", while -0.4 rounds to zero and must show no minus sign. An id that is
    /// not in the database still gets "+" and "%". Large numbers carry no group separators.
    /// </summary>
    [Theory]
    [InlineData("damage", 2.5, "en-US", "+2%")]
    [InlineData("damage", 3.5, "en-US", "+4%")]
    [InlineData("damage", -2.5, "en-US", "+-2%")]
    [InlineData("damage", -0.4, "en-US", "+0%")]
    [InlineData("critical.damage", 1.5e6, "en-US", "x1500000")]
    [InlineData("unknown.stat", 7.5, "en-US", "+8%")]
    [InlineData("damage", 12, "de-DE", "+12%")]
    public void AffectStrings_RoundHalfToEven_BetweenTheStatsPrefixAndSuffix(string id, double value, string culture, string expected)
    {
        using var scope = new CultureScope(culture);
        var part = Collection((id, value));
        // A combined collection over a single part must produce the same text as the part itself.
        var combined = new CombinedStatCollection([part]);

        Assert.Equal((expected, expected), (part.GetStatAffectString(id), combined.GetStatAffectString(id)));
    }

    /// <summary>
    /// Rounding belongs to the collections. The stat's own method keeps the fraction and takes the
    /// decimal comma from the current culture.
    /// </summary>
    [Fact]
    public void StatAffectString_IsUnrounded_InTheCurrentCulture()
    {
        using var scope = new CultureScope("de-DE");

        Assert.Equal("+2,5%", StatDatabase.Get("damage")!.GetAffectString(2.5));
    }

    /// <summary>
    /// Health comes before damage because it was entered first, although the database lists damage
    /// first. Every line ends with a newline, the last included, and debug() writes the same text
    /// to the log at info level.
    /// </summary>
    [Fact]
    public void CompleteAffectString_IsALinePerStatInEntryOrder_EachEnded()
    {
        using var scope = new CultureScope("en-US");
        var collection = Collection(("health", 10), ("damage", 2.5));

        Assert.Equal(("+10%\n+2%\n", ""), (collection.GetCompleteAffectString(), new StatCollection().GetCompleteAffectString()));
        Assert.Equal(["health", "damage"], collection.statIDs);
        collection.debug();
        Assert.Contains("+10%\n+2%\n", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The id speed.boost is not registered, which shows that reading and writing keep an entry
    /// without needing its stat. Comparing Entries also checks the order.
    /// </summary>
    [Fact]
    public void Json_RoundTripsIdsValuesAndOrder()
    {
        var collection = Collection(("health", 10), ("damage", 2.5), ("speed.boost", -3));

        var json = collection.SerializeJSON().ToString();
        var read = new StatCollection();
        read.DeserializeJSON(JSONNode.Parse(json));

        Assert.Equal("[{\"stat\":\"health\",\"value\":10},{\"stat\":\"damage\",\"value\":2.5},{\"stat\":\"speed.boost\",\"value\":-3}]", json);
        Assert.Equal(Entries(collection), Entries(read));
    }

    /// <summary>
    /// Loading an array drops health=1 without an event, then adds entry by entry with one event
    /// each: 2 + 3 = 5 and two events. An empty array therefore empties the collection with no
    /// event at all. An object or null leaves the old entries alone.
    /// </summary>
    [Theory]
    [InlineData("[{\"stat\":\"damage\",\"value\":2},{\"stat\":\"damage\",\"value\":3}]", "damage=5", 2)]
    [InlineData("[]", "", 0)]
    [InlineData("{\"damage\":2}", "health=1", 0)]
    [InlineData("null", "health=1", 0)]
    public void ReadingJson_ReplacesTheEntries_SummingRepeats_AndIgnoresANonArray(string json, string expected, int events)
    {
        var collection = Collection(("health", 1));
        var raised = 0;
        collection.onCollectionChanged += () => raised++;

        collection.DeserializeJSON(JSONNode.Parse(json));

        Assert.Equal((expected, events), (Entries(collection), raised));
    }

    /// <summary>
    /// The ranges are narrow so that any roll rounds up to the same whole number: 1.2 to 1.3 gives
    /// 2, and -2.5 to -2.1 gives -2. Luck multiplies afterwards, 2 * 1.5 = 3. With luck -1 the -2
    /// becomes 2; applying luck before rounding would give 3. The cull looks at the roll before
    /// luck, so that row stores nothing when culling is on.
    /// </summary>
    [Theory]
    [InlineData(1.2, 1.3, 0f, true, "damage=2", 1)]
    [InlineData(-2.5, -2.1, 0f, true, "", 0)]
    [InlineData(-2.5, -2.1, 0f, false, "damage=-2", 1)]
    [InlineData(0, 0, 0f, true, "", 0)]
    [InlineData(2, 2, 1.5f, true, "damage=3", 1)]
    [InlineData(-2.5, -2.1, -1f, true, "", 0)]
    [InlineData(-2.5, -2.1, -1f, false, "damage=2", 1)]
    public void RollStat_AddsTheRollRoundedUp_CullingNegativesBeforeLuck(double min, double max, float luck, bool cull, string expected, int events)
    {
        var collection = new StatCollection();
        var raised = 0;
        collection.onCollectionChanged += () => raised++;
        var damage = StatDatabase.Get("damage");

        // A luck of 0 in a row selects the overload without a crafting context; it doesn't mean a
        // roll multiplied by zero.
        if (luck == 0)
        {
            collection.RollStat(new Stat.MinMaxValue { stat = damage, minValue = min, maxValue = max }, cull);
        }
        else
        {
            collection.RollStat(new Stat.MinMaxRarityValue { stat = damage, minValue = min, maxValue = max }, new Crafting.Context { luck = luck }, cull);
        }

        Assert.Equal((expected, events), (Entries(collection), raised));
    }

    /// <summary>
    /// The collection works on the map it is given instead of copying it, so the caller sees later
    /// changes through its own reference.
    /// </summary>
    [Fact]
    public void ACollectionOnAGivenMap_UsesThatMap()
    {
        var map = new OrderedDictionary<string, double> { ["damage"] = 1 };
        var collection = new StatCollection(map);

        collection.AddStat("health", 2);

        Assert.Same(map, collection.stats);
        Assert.Equal(2, map["health"]);
    }

    [Fact]
    public void StatReference_WithAnEmptyId_ReadsAsNone()
    {
        var reference = new StatReference("");

        Assert.Null(reference.data);
        Assert.Equal("NONE", reference.type);
        // Damage is list[0] because the fixture adds it first; the reference must find that very
        // instance through the registered database.
        Assert.Same(database.list[0], new StatReference("damage").data);
    }
}
