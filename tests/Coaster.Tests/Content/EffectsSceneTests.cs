/*
 * Steps the effects scene headlessly and checks its coins from two sides: the instanced draws of
 * the last rendered frame, and the money text sampled after every step. Each test builds its own
 * harness and looks objects up by name, so renaming one in the scene breaks the lookup.
 */
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests.Content;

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
        // Two draws share the coin mesh, and at least one must hold exactly the stack's count; the
        // other's count is left unchecked.
        Assert.Equal(2, coins.Count);
        Assert.Contains(coins, d => d.Count == stack.count);
        Assert.Contains(instanced, d => d.Count == 16);
        Assert.DoesNotContain(test.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheMoneyCounter_CountsUpTowardsTheBankedMoney_WhileItsCoinsFly()
    {
        using var test = new SceneHarness(EffectsScene.Name);
        var counter = GameObject.Find("Money Counter")!;
        var display = counter.GetComponent<UICurrencyDisplay>()!;
        var text = counter.GetComponent<Text>()!;
        var shown = new List<double>();

        for (var i = 0; i < 90; i++)
        {
            test.Step();
            shown.Add(display.displayMoney);
        }

        var banked = display.localCurrency!.amount;
        Assert.True(banked >= 24, $"{banked} banked");
        Assert.Equal(shown.Order(), shown);
        // Sampled mid-count: at least 1 more than at the 31st sample, yet still short of the
        // banked amount.
        Assert.InRange(shown[^1], shown[30] + 1, banked - 0.01);
        Assert.Equal(display.currency.Format(shown[^1]), text.Value);
        Assert.StartsWith("$", text.Value, StringComparison.Ordinal);
    }
}
