/*
 * Drives the upgrade scene in-process through one purchase: the button starts disabled, becomes
 * interactable once enough frames have earned the price, and is disabled again after the click.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

public class UpgradeSceneTests
{
    [Fact]
    public void TheUpgradeButton_BuysLevelsWithTheWage_AndGreysOutWhileTheBankCannotPay()
    {
        using var test = new SceneHarness(UpgradeScene.Name);
        test.StepFrames(2);
        var button = GameObject.Find("Buy Button")!.GetComponent<Button>()!;
        var cost = GameObject.Find("Cost")!.GetComponent<Text>()!;
        var level = GameObject.Find("Level")!.GetComponent<Text>()!;
        var money = PlayerCharacter.localPlayer!.currencies!.money!;
        Assert.Equal(("$10", ""), (cost.Value, level.Value));
        Assert.False(button.Interactable);

        test.StepFrames(200);
        Assert.True(button.Interactable);
        button.OnClick.Invoke();

        Assert.Equal(("$25", "Level 1"), (cost.Value, level.Value));
        // Depends on the exact frames stepped: 12 earned less the $10 price leaves 2, which is
        // below the next price of $25, so the button greys out.
        Assert.Equal(2, money.amount);
        Assert.False(button.Interactable);
        Assert.Equal("Upgrade", GameObject.Find("Buy Text")!.GetComponent<Text>()!.Value);
        Assert.DoesNotContain(test.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
