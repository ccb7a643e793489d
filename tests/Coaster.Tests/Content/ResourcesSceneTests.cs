/*
 * Follows wood from a pile to the player's back and on to a building site. The player is dragged
 * right to the pile and left to the site with a simulated pointer, while the test samples the
 * carried stack or the site's display after each frame. The samples matter as much as the end
 * amounts: they show that logs arrive, and the price falls, in steps.
 */
using System.Numerics;
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests.Content;

public class ResourcesSceneTests
{
    [Fact]
    public void ThePlayer_CollectsFromThePile_CarriesTheGrowingStack_AndPaysTheSiteWhoseDisplayCountsDown()
    {
        using var test = new SceneHarness(ResourcesScene.Name);
        test.StepFrames(5);
        var player = (BaseJoystickControlledPlayerCharacter)BasePlayerCharacter.localPlayer!;
        var stack = player.GetComponentInChildren<ResourceInventoryDisplay>()!;
        var list = EngineObject.FindObjectOfType<UIResourceInventoryDisplay>()!;
        var site = EngineObject.FindObjectOfType<ResourceDepositPoint>()!;
        var input = test.Engine.Module<InputModule>();
        var wood = new ResourceReference("wood");
        Assert.Equal("25", site.display!.displayAmount!.Value);

        // Right, to the pile: the logs land one by one on the player's back.
        var carried = new List<int>();
        Walk(test, input, +1, () => player.Transform.Position.X >= ResourcesScene.PilePosition.X, () => carried.Add(stack.inventoryRenderData!.Count));
        // Arriving only starts the transfer, so the player stands still for 150 more frames while
        // the remaining logs land.
        for (var i = 0; i < 150; i++)
        {
            test.Step();
            carried.Add(stack.inventoryRenderData!.Count);
        }

        Assert.Equal(30d, player.resourceInventory!.GetAmount(wood));
        Assert.Equal(30, stack.inventoryRenderData!.Count);
        Assert.Equal("30/40", list.maxItemsDisplay!.Value);
        Assert.Contains(carried, c => c > 0 && c < 30);
        // The samples equal their own sorted copy, so the stack never shrank on the way.
        Assert.Equal(carried.Order(), carried);

        // Left, to the site: it takes a tenth of its price at a time while its display counts down.
        var shown = new List<string>();
        Walk(test, input, -1, () => player.Transform.Position.X <= ResourcesScene.SitePosition.X, () => shown.Add(site.display.displayAmount.Value));
        for (var i = 0; i < 150; i++)
        {
            test.Step();
            shown.Add(site.display.displayAmount.Value);
        }

        // A tenth of 25 is 2.5, and the display falls by 3 at a time: eight steps lead from 25 to
        // 1 and the last takes the 1 left. Of the 30 logs carried, 5 remain.
        Assert.Equal(["25", "22", "19", "16", "13", "10", "7", "4", "1", "0"], shown.Distinct());
        Assert.Equal(5d, player.resourceInventory.GetAmount(wood));
        Assert.Equal(5, stack.inventoryRenderData.Count);
        Assert.Empty(test.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// Holds the joystick to one side until the player arrives or 600 frames pass, calling
    /// eachFrame after each of those steps. The press gets a frame of its own at x 540 before the
    /// pointer moves to 640 for direction 1 or 440 for -1.
    /// </summary>
    private static void Walk(SceneHarness test, InputModule input, int direction, Func<bool> arrived, Action eachFrame)
    {
        input.PressMouse(new Vector2(540, 300));
        test.Step();
        input.SetMousePosition(new Vector2(540 + (direction * 100), 300));
        for (var i = 0; i < 600 && !arrived(); i++)
        {
            test.Step();
            eachFrame();
        }

        input.ReleaseMouse();
        test.Step();
        Assert.True(arrived(), $"the player stopped at {BasePlayerCharacter.localPlayer!.Transform.Position}");
    }
}
