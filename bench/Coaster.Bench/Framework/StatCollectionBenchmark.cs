using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Engine;
using Tolm.Core;

namespace Coaster.Bench.Framework;

/// <summary>
/// One headless frame in which every one of 1,000 characters' stats changes: a part of each character's combination
/// (equipment, skills, upgrades) is set, the combination re-raises the change, and the character rebuilds its final
/// stats silently into the collection it keeps and reads them. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StatCollectionBenchmark
{
    private BenchEngine host = null!;
    private StatChanger changer = null!;

    [Params(1_000)]
    public int Collections { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new BenchEngine();
        var holders = new StatHolder[Collections];
        for (var i = 0; i < Collections; i++)
        {
            holders[i] = new StatHolder(i);
        }

        changer = new GameObject("Stat Changer").AddComponent<StatChanger>();
        changer.holders = holders;

        // Every entry made and every list at its final size.
        for (var i = 0; i < 60; i++)
        {
            host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The same frame with nothing changed: the engine's own cost of a frame over the same objects.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame()
    {
        changer.changing = false;
        host.Step();
        changer.changing = true;
    }

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class StatChanger : Behaviour
    {
        public StatHolder[] holders = [];
        public bool changing = true;

        protected override void Update()
        {
            if (!changing)
            {
                return;
            }

            var level = Time.FrameCount % 10;
            foreach (var holder in holders)
            {
                holder.equipment.SetStat("damage", 10 + level);
            }
        }
    }

    /// <summary>A character's stat parts, their combination and the final stats rebuilt on every change.</summary>
    private sealed class StatHolder
    {
        public readonly StatCollection equipment = new();
        public readonly StatCollection skills = new();
        public readonly StatCollection upgrades = new();
        public readonly UnsafeStatCollection final = new();
        public readonly CombinedStatCollection combined = new();
        public double damage;
        public double health;

        public StatHolder(int seed)
        {
            equipment.SetStat("damage", 10, false);
            equipment.SetStat("health", 50 + (seed % 7), false);
            skills.SetStat("damage.boost", 25, false);
            skills.SetStat("critical.chance", 5, false);
            upgrades.SetStat("health.boost", 10, false);
            upgrades.SetStat("damage", 2, false);
            combined.Combine(equipment).Combine(skills).Combine(upgrades);
            combined.onCollectionChanged += Recombine;
        }

        private void Recombine()
        {
            final.Clear(false);
            foreach (var part in combined.combinedCollections)
            {
                final.Combine(part, false);
            }

            damage = final.GetStatValue("damage") * final.GetStatValueAsPercentageDt("damage.boost");
            health = (100 + combined.GetStatValue("health")) * combined.GetStatValueAsPercentageDt("health.boost");
        }
    }
}
