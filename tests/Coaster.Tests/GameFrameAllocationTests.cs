using Coaster.Bench.UI;
using Coaster.Content;
using Engine;

namespace Coaster.Tests;

/// <summary>Tests that count what a frame allocates on their thread, run alone so no engine beside them lands in the count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}

/// <summary>The game scene's steady frames, headless with the UI walked onto a canvas that keeps nothing, one by one.</summary>
[Collection(AllocationCollection.Name)]
public sealed class GameFrameAllocationTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void SteadyMenuAndMidRideFrames_AllocateNothing()
    {
        using var game = new SceneHarness(GameScene.Name, data.Path);
        game.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        game.Engine.Module<RenderModule>().UseBackend(new SilentBackend());
        game.StepFrames(180);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        Assert.Equal([], AllocatingFrames(game, 120));

        GameEvents.EnterGameplay();
        game.StepFrames(120);
        Assert.Equal([], AllocatingFrames(game, 120));
        Assert.False(Rollercoaster.instance!.isCrashed, "the ride crashed before the frames were counted");
    }

    /// <summary>The frames among the next <paramref name="count"/> that allocated, with their bytes.</summary>
    private static List<string> AllocatingFrames(EngineHarness game, int count)
    {
        var found = new List<string>(count);
        for (var frame = 0; frame < count; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                found.Add($"frame {frame}: {bytes} B");
            }
        }

        return found;
    }
}
