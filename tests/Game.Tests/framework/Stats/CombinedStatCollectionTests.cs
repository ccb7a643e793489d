/*
 * Checks how CombinedStatCollection presents several stat collections as one, adding up its parts
 * at the moment of reading. Parts enter through the constructor or Combine, and a flag on Combine
 * decides whether a part's changes also raise the combination's own event. Values and events are
 * therefore tested apart: a silent or released part still counts in the sums. The engine must
 * exist before the constructor calls Database, which the field initialiser ensures.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.Framework.Stats.StatFixture;

namespace Game.Tests.Framework.Stats;

public sealed class CombinedStatCollectionTests : IDisposable
{
    private readonly TestEngine host = new();

    public CombinedStatCollectionTests()
    {
        Database();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Combination_ReadsTheSumOfItsParts_AsTheyAreNow()
    {
        using var scope = new CultureScope("en-US");
        var equipment = Collection(("damage", 2), ("critical.damage", 2));
        var skills = Collection(("health", 5), ("damage", 3), ("critical.damage", 3));
        var combined = new CombinedStatCollection([equipment, skills]);

        // Count adds the parts' own counts, 2 + 3 = 5, although there are only three different
        // stats. A value of 5 reads as 0.05, or as the factor 1.05.
        Assert.Equal((5d, true, 5, 0.05, 1.05), (combined.GetStatValue("damage"), combined.HasStat("damage"), combined.Count, combined.GetStatValueAsPercentage("damage"), combined.GetStatValueAsPercentageDt("damage")));
        // A stat that no part has reads 0 and gives the neutral factor 1.
        Assert.Equal((0d, false, 1d), (combined.GetStatValue("speed.boost"), combined.HasStat("speed.boost"), combined.GetStatValueAsPercentageDt("speed.boost")));
        // The snapshot merges equal ids into one entry, in the order in which the parts first name
        // them.
        Assert.Equal("damage=5 critical.damage=5 health=5", Entries(combined.stats));
        Assert.Equal("+5%\nx5\n+5%\n", combined.GetCompleteAffectString());

        skills.SetStat("damage", 10);
        // No refresh is needed after a part changes: 2 + 10 = 12.
        Assert.Equal(12, combined.GetStatValue("damage"));
    }

    [Fact]
    public void Snapshot_IsNew_AndChangingItLeavesThePartsAlone()
    {
        var part = Collection(("damage", 2));
        var combined = new CombinedStatCollection([part]);

        var snapshot = combined.stats;
        snapshot.AddStat("damage", 40);

        // Each read of stats builds a new collection, so the 40 added above is lost unless the
        // caller keeps the snapshot.
        Assert.NotSame(snapshot, combined.stats);
        Assert.Equal((2d, 2d), (part.GetStatValue("damage"), combined.GetStatValue("damage")));
    }

    [Fact]
    public void APartCombinedWithTheHook_RaisesTheCombinationsEvent_OneWithoutDoesNot()
    {
        var hooked = Collection(("damage", 1));
        var silent = Collection(("health", 1));
        var combined = new CombinedStatCollection().Combine(hooked).Combine(silent, false);
        var raised = 0;
        combined.onCollectionChanged += () => raised++;

        hooked.AddStat("damage", 1);
        silent.AddStat("health", 1);
        hooked.AddStat("damage", 1, false);

        // Of the three changes only the first raises the event: the second part is not hooked, and
        // the last call suppresses its own event. The values still include them all, 1 + 1 + 1 = 3
        // and 1 + 1 = 2.
        Assert.Equal((1, 3d, 2d), (raised, combined.GetStatValue("damage"), combined.GetStatValue("health")));
    }

    [Fact]
    public void CombiningAPartTwice_IsRefusedWithAWarning_AndKeepsOneSubscription()
    {
        var part = Collection(("damage", 2));
        var combined = new CombinedStatCollection([part]);
        var raised = 0;
        combined.onCollectionChanged += () => raised++;

        combined.Combine(part);
        part.SetStat("damage", 3);

        // Counting the part twice would read 6, and a second subscription would raise the event
        // twice.
        Assert.Equal((1, 3d, 1), (combined.combinedCollections.Count, combined.GetStatValue("damage"), raised));
        Assert.Contains("Tried to combine the same stat collection more than once, ignoring the duplicate", host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Disposing_LetsEveryPartGo_AndKeepsThemReadable()
    {
        var part = Collection(("damage", 2));
        var combined = new CombinedStatCollection([part, Collection(("damage", 1))]);
        var raised = 0;
        combined.onCollectionChanged += () => raised++;

        combined.Dispose();
        part.SetStat("damage", 5);

        // Disposing ends the events but keeps the parts, so a later change is still read: 5 + 1 =
        // 6.
        Assert.Equal((0, 6d), (raised, combined.GetStatValue("damage")));
    }
}
