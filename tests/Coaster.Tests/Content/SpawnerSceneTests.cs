/*
 * Tests a grove that grows logs up to a limit, the two ways of collecting them and the storage of
 * its upgrades. The first harness waits for a full grove, picks up one log by walking over it,
 * gathers the rest by standing at the trunk and buys both upgrades. The second opens the same
 * folder and must find the bought levels and what follows from them.
 */
using System.Numerics;
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests.Content;

public class SpawnerSceneTests
{
    [Fact]
    public void TheGrove_FillsWithLogs_CollectedByWalkingOverAndByStanding_AndTheBoughtLevelsSurviveARestart()
    {
        using var folder = new TemporaryFolder();
        var wood = new ResourceReference("wood");
        using (var test = new SceneHarness(SpawnerScene.Name, folder.Path))
        {
            var grove = EngineObject.FindObjectOfType<ResourceSpawner>()!;
            for (var i = 0; i < 900 && !grove.isFullyProduced; i++)
            {
                test.Step();
            }

            Assert.Equal(6, grove.numItems);
            var logs = grove.activeItemSlots.Select(p => p!).ToList();
            // Distance is measured on the ground only: each log lies within 3.3 of the centre and
            // not below the floor.
            Assert.All(logs, p => Assert.True(Flat(p.Transform.Position - SpawnerScene.GrovePosition).Length() < 2.2f * 1.5f && p.Transform.Position.Y > -0.01f));
            var player = (BaseJoystickControlledPlayerCharacter)BasePlayerCharacter.localPlayer!;
            var stack = player.GetComponentInChildren<ResourceInventoryDisplay>()!;

            // Walking onto the log farthest from the trunk picks it up.
            var far = logs.MaxBy(p => Flat(p.Transform.Position - SpawnerScene.GrovePosition).Length())!;
            // The log may be destroyed once it is collected, so its existence is tested before
            // isCollected is read.
            test.Steer(player, () => far.Transform.Position, () => !far || far.isCollected);
            Assert.True(player.resourceInventory!.GetAmount(wood) >= 1);
            // Being more than 1.6 from the centre shows that touching the log collected it, not
            // the zone around the trunk.
            Assert.True(Flat(player.Transform.Position - SpawnerScene.GrovePosition).Length() > 1.6f, "picked up outside the zone");

            // Standing by the trunk, the zone hands over the rest, and what grows again while the player stays.
            test.Steer(player, () => SpawnerScene.GrovePosition, () => Flat(player.Transform.Position - SpawnerScene.GrovePosition).Length() < 0.9f);
            test.StepFrames(180);
            var carried = player.resourceInventory.GetAmount(wood);
            Assert.True(carried >= 6, $"{carried}");
            // An engine object converts to false once destroyed, so this checks that each of the
            // first logs is gone.
            Assert.All(logs, p => Assert.False(p));
            Assert.InRange(stack.inventoryRenderData!.Count, 6, (int)carried);

            test.Press(KeyCode.Alpha1);
            test.Press(KeyCode.Alpha2);
            // One level of each upgrade is bought, and the limit is now 9 where the grove was full
            // at 6.
            Assert.Equal((1, 1, 9), (grove.maxProductionUpgrade!.level, grove.speedUpgrade!.level, grove.finalMaxProduction));
            Assert.Empty(test.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        }

        using var again = new SceneHarness(SpawnerScene.Name, folder.Path);
        again.Step();
        var reloaded = EngineObject.FindObjectOfType<ResourceSpawner>()!;
        Assert.Equal((1, 1, 9), (reloaded.maxProductionUpgrade!.level, reloaded.speedUpgrade!.level, reloaded.finalMaxProduction));
        Assert.Equal(2f / 3f, reloaded.speedMultiplier, 1e-5f);
    }

    /// <summary>
    /// Drops the height, so distances are not affected by how high a log or the player stands.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Drags the joystick towards the target each frame: screen right is world x, screen up is world z here.
}
