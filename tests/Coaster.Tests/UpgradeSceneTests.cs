/*
 * Follows one purchase in the upgrade scene: the button starts disabled, becomes usable once
 * enough money has come in, and is disabled again after buying. The test drives the engine
 * directly with fixed frames and a fixed seed, and finds the widgets by object name.
 */
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests;

public class UpgradeSceneTests
{
    [Fact]
    public void The_upgrade_button_buys_levels_with_the_wage_and_greys_out_while_the_bank_cannot_pay()
    {
        using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(DemoSceneTests.TempDir()), Seed = 1 });
        SceneList.Register(engine);
        engine.Scenes.Load(UpgradeScene.Name);
        engine.StepFrames(2, 1.0 / 60);
        var button = GameObject.Find("Buy Button")!.GetComponent<Button>()!;
        var cost = GameObject.Find("Cost")!.GetComponent<Text>()!;
        var level = GameObject.Find("Level")!.GetComponent<Text>()!;
        var money = LocalPlayerLocator.currencies!.money!;
        Assert.Equal(("$10", ""), (cost.Value, level.Value));
        Assert.False(button.Interactable);

        // 200 frames of 1/60 second give about 3.3 seconds of income, enough for the $10 price.
        engine.StepFrames(200, 1.0 / 60);
        Assert.True(button.Interactable);
        button.OnClick.Invoke();

        // No frame runs between the click and these checks, so the click itself has to refresh the
        // labels and the button. The 2 left over cannot pay the next $25.
        Assert.Equal(("$25", "Level 1"), (cost.Value, level.Value));
        Assert.Equal(2, money.amount);
        Assert.False(button.Interactable);
        Assert.Equal("Upgrade", GameObject.Find("Buy Text")!.GetComponent<Text>()!.Value);
        Assert.DoesNotContain(engine.LogCapture!.Entries, e => e.Level >= LogLevel.Warning);
    }
}
