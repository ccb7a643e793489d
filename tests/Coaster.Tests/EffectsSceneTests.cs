using Coaster.Content;
using Engine;

namespace Coaster.Tests;

public class EffectsSceneTests
{
    [Fact]
    public void TheEffectsScene_FliesACoinStreamThatGrowsItsStackBesideADrawnCrateStack()
    {
        using var test = new SceneHarness(EffectsScene.Name);
        test.StepFrames(60);

        var stack = GameObject.Find("Drop Point")!.GetComponent<ObjectStackRenderer>()!;
        Assert.True(stack.count > 12, $"{stack.count} coins");
        var instanced = test.Engine.Module<RenderModule>().LastFrame.Passes.Single().Instanced;
        var coins = instanced.Where(d => d.Mesh == stack.objectMesh).ToList();
        Assert.Equal(2, coins.Count);
        Assert.Contains(coins, d => d.Count == stack.count);
        Assert.Contains(instanced, d => d.Count == 16);
        Assert.DoesNotContain(test.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
