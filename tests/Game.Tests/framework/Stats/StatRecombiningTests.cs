/*
 * Guards the rebuild of final stats against garbage. Each SetStat on an equipment part raises its
 * event, the combined collection passes it on, and the handler refills one reused collection from
 * all parts.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Stats;

[Collection(AllocationCollection.Name)]
public sealed class StatRecombiningTests
{
    [Fact]
    public void RebuildingFinalStatsOnEveryPartChange_AllocatesNothingInSteadyFrames()
    {
        using var host = new TestEngine();
        var parts = new List<StatCollection>();
        for (var i = 0; i < 100; i++)
        {
            var equipment = new StatCollection();
            equipment.SetStat("damage", 10, false);
            var skills = new StatCollection();
            skills.SetStat("damage.boost", 25, false);
            skills.SetStat("health", 5, false);
            var combined = new CombinedStatCollection([equipment, skills]);
            var final = new UnsafeStatCollection();
            combined.onCollectionChanged += () =>
            {
                final.Clear(false);
                foreach (var part in combined.combinedCollections)
                {
                    final.Combine(part, false);
                }

                _ = final.GetStatValue("damage") * combined.GetStatValueAsPercentageDt("damage.boost");
            };
            parts.Add(equipment);
        }

        FrameProbe.Create(() =>
        {
            foreach (var part in parts)
            {
                // The remainder gives a new value on neighbouring frames, so each set is a real
                // change.
                part.SetStat("damage", Time.FrameCount % 10);
            }
        });
        // These frames let buffers grow and first-call costs pass before the measurement starts.
        host.StepFrames(20);

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(50);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
