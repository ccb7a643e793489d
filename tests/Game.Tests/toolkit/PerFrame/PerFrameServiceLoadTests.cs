/*
 * Compares the engine's per-frame services with a bare baseline that runs the same load, and
 * checks that steady frames allocate nothing. Both theories take their cases from the ServiceKind
 * enum, so a new value is tested without a change here. FrameLoad creates the load, advances it
 * with Frame and counts the callbacks.
 */
using Coaster.Bench.Toolkit.PerFrame;

namespace Game.Tests.Toolkit.PerFrame;

[Collection(AllocationCollection.Name)]
public sealed class PerFrameServiceLoadTests
{
    public static TheoryData<ServiceKind> Kinds => new(Enum.GetValues<ServiceKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ServiceAndBareBaseline_RunTheSameCallbacks_OverTheSameFrames(ServiceKind kind)
    {
        using var engine = FrameLoad.Create(kind, 1_000, bare: false);
        using var bare = FrameLoad.Create(kind, 1_000, bare: true);
        Assert.Equal(bare.Callbacks, engine.Callbacks);

        // Creation may already have run callbacks, so only those of the 300 frames are counted
        // below.
        var before = engine.Callbacks;
        for (var frame = 0; frame < 300; frame++)
        {
            engine.Frame();
            bare.Frame();
            Assert.Equal(bare.Callbacks, engine.Callbacks);
        }

        // Equal counts would also match if nothing ran at all, so a minimum amount of work is
        // required.
        Assert.True(engine.Callbacks - before > 1_000, $"only {engine.Callbacks - before} callbacks in 300 frames");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SteadyFrames_AllocateNothing_FrameByFrame(ServiceKind kind)
    {
        using var load = FrameLoad.Create(kind, 10_000, bare: false);
        var allocating = new List<(int Frame, long Bytes)>();
        for (var frame = 0; frame < 3_000; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            load.Frame();
            // Read before the list grows, so recording a frame does not count as an allocation of
            // the load.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && allocating.Count < 10)
            {
                allocating.Add((frame, bytes));
            }
        }

        Assert.Empty(allocating);
    }
}
