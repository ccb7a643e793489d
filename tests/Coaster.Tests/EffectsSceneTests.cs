/*
 * Runs the effects scene in-process with a fixed seed and 1/60 s frames, checking the coin and
 * crate draws after one second and the displayed money over a second and a half. Each test builds
 * its own engine, and registers the scenes before loading one by name.
 */
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests;

public class EffectsSceneTests
{
    [Fact]
    public void The_effects_scene_flies_a_coin_stream_that_grows_its_stack_beside_a_drawn_crate_stack()
    {
        using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(DemoSceneTests.TempDir()), Seed = 1 });
        SceneList.Register(engine);
        engine.Scenes.Load(EffectsScene.Name);
        engine.StepFrames(60, 1.0 / 60);

        var stack = GameObject.Find("Drop Point")!.GetComponent<ObjectStackRenderer>()!;
        Assert.True(stack.count > 12, $"{stack.count} coins");
        var instanced = engine.Module<RenderModule>().LastFrame.Passes.Single().Instanced;
        var coins = instanced.Where(d => d.Mesh == stack.objectMesh).ToList();
        // Two draws share the coin mesh. The next line finds the stack by its count, which leaves
        // the other for the coins in flight.
        Assert.Equal(2, coins.Count);
        Assert.Contains(coins, d => d.Count == stack.count);
        Assert.Contains(instanced, d => d.Count == 16);
        Assert.DoesNotContain(engine.LogCapture!.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_money_counter_counts_up_towards_the_banked_money_while_its_coins_fly()
    {
        using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(DemoSceneTests.TempDir()), Seed = 1 });
        SceneList.Register(engine);
        engine.Scenes.Load(EffectsScene.Name);
        var counter = GameObject.Find("Money Counter")!;
        var display = counter.GetComponent<UICurrencyDisplay>()!;
        var text = counter.GetComponent<Text>()!;
        var shown = new List<double>();

        for (var i = 0; i < 90; i++)
        {
            engine.Step(1.0 / 60);
            shown.Add(display.displayMoney);
        }

        var banked = display.localCurrency!.amount;
        Assert.True(banked >= 24, $"{banked} banked");
        // Comparing the list with its sorted copy proves that the shown money never falls;
        // repeated values are allowed.
        Assert.Equal(shown.Order(), shown);
        // The counter must gain at least 1 after the 31st frame yet still trail the bank: with 24
        // banked, it may show at most 23.99. A jump straight to the total or a stall fails.
        Assert.InRange(shown[^1], shown[30] + 1, banked - 0.01);
        Assert.Equal(display.currency.Format(shown[^1]), text.Value);
        Assert.StartsWith("$", text.Value, StringComparison.Ordinal);
    }
}
