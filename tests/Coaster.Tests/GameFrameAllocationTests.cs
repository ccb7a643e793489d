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

    /// <remarks>
    /// The SDK stores the game seconds once a second, and the preference store's write to its file allocates: those
    /// frames are held to one a second and a few kilobytes; every other frame allocates nothing.
    /// </remarks>
    [Fact]
    public void SteadyMenuAndMidRideFrames_AllocateNothing()
    {
        using var game = new SceneHarness(GameScene.Name, data.Path, consented: true);
        game.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        game.Engine.Module<RenderModule>().UseBackend(new SilentBackend());

        // The SDK's start (its core, the consent reading, the ads loading) settles within ten seconds.
        game.StepFrames(60 * 10);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        AssertSteady(game, 120);

        GameEvents.EnterGameplay();
        game.StepFrames(120);
        AssertSteady(game, 120);
        Assert.False(Rollercoaster.instance!.isCrashed, "the ride crashed before the frames were counted");
    }

    private static void AssertSteady(EngineHarness game, int count)
    {
        var (others, seconds) = AllocatingFrames(game, count);
        Assert.Equal([], others);
        Assert.True(seconds.Count <= (count / 60) + 1 && seconds.All(b => b < 8 * 1024), "game-second frames: " + string.Join(", ", seconds));
    }

    /// <summary>The frames among the next <paramref name="count"/> that allocated, apart from those that stored a game second, with their bytes.</summary>
    private static (List<string> Others, List<long> Seconds) AllocatingFrames(EngineHarness game, int count)
    {
        var found = new List<string>(count);
        var seconds = new List<long>(count);
        for (var frame = 0; frame < count; frame++)
        {
            var stored = Tolm.Ads.SDKManager.timeInGame;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0)
            {
                continue;
            }

            if (Tolm.Ads.SDKManager.timeInGame != stored)
            {
                seconds.Add(bytes);
            }
            else
            {
                found.Add($"frame {frame}: {bytes} B");
            }
        }

        return (found, seconds);
    }
}
