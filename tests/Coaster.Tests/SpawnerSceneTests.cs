/*
 * Plays the spawner scene from start to restart through simulated input. The test waits for the
 * grove to fill, steers the player onto one log and then to the trunk, buys two upgrades by key,
 * and opens the scene again on the same folder to see the levels restored. Steer and Press both
 * work by changing input state and then stepping the harness, so the game sees each change in a
 * frame of its own.
 */
using System.Numerics;
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests;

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
            var input = test.Engine.Module<InputModule>();
            // The limit of 900 steps keeps a grove that never fills from hanging the run; the
            // count below then fails instead.
            for (var i = 0; i < 900 && !grove.isFullyProduced; i++)
            {
                test.Step();
            }

            Assert.Equal(6, grove.numItems);
            var logs = grove.activeItemSlots.Select(p => p!).ToList();
            // Each log must lie within 2.2 * 1.5 = 3.3 units of the grove, measured on the ground
            // plane, and no more than a hair below ground.
            Assert.All(logs, p => Assert.True(Flat(p.Transform.Position - SpawnerScene.GrovePosition).Length() < 2.2f * 1.5f && p.Transform.Position.Y > -0.01f));
            var player = (BaseJoystickControlledPlayerCharacter)BasePlayerCharacter.localPlayer!;
            var stack = player.GetComponentInChildren<ResourceInventoryDisplay>()!;

            // Walking onto the log farthest from the trunk picks it up.
            var far = logs.MaxBy(p => Flat(p.Transform.Position - SpawnerScene.GrovePosition).Length())!;
            // Collecting may destroy the log, so the bool conversion is tested before isCollected
            // is read. Steer asks for the target only after this says not arrived, so a destroyed
            // log's Transform is not touched.
            Steer(test, input, player, () => far.Transform.Position, () => !far || far.isCollected);
            Assert.True(player.resourceInventory!.GetAmount(wood) >= 1);
            Assert.True(Flat(player.Transform.Position - SpawnerScene.GrovePosition).Length() > 1.6f, "picked up outside the zone");

            // Standing by the trunk, the zone hands over the rest, and what grows again while the player stays.
            Steer(test, input, player, () => SpawnerScene.GrovePosition, () => Flat(player.Transform.Position - SpawnerScene.GrovePosition).Length() < 0.9f);
            test.StepFrames(180);
            var carried = player.resourceInventory.GetAmount(wood);
            Assert.True(carried >= 6, $"{carried}");
            // The bool conversion is false for a destroyed object, so this shows that the first
            // six logs are gone, not merely hidden.
            Assert.All(logs, p => Assert.False(p));
            Assert.InRange(stack.inventoryRenderData!.Count, 6, (int)carried);

            Press(test, input, KeyCode.Alpha1);
            Press(test, input, KeyCode.Alpha2);
            // One press of each key must raise its own upgrade by exactly one level, and the limit
            // of 9 shows that the bought level reaches the production value.
            Assert.Equal((1, 1, 9), (grove.maxProductionUpgrade!.level, grove.speedUpgrade!.level, grove.finalMaxProduction));
            Assert.Empty(test.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        }

        // The first harness is disposed at the end of its block, before this one opens the same
        // folder, so the levels can only come from what was saved there.
        using var again = new SceneHarness(SpawnerScene.Name, folder.Path);
        again.Step();
        var reloaded = EngineObject.FindObjectOfType<ResourceSpawner>()!;
        Assert.Equal((1, 1, 9), (reloaded.maxProductionUpgrade!.level, reloaded.speedUpgrade!.level, reloaded.finalMaxProduction));
        Assert.Equal(2f / 3f, reloaded.speedMultiplier, 1e-5f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Drags the joystick towards the target each frame: screen right is world x, screen up is world z here.
    private static void Steer(SceneHarness test, InputModule input, BasePlayerCharacter player, Func<Vector3> target, Func<bool> arrived)
    {
        // The press point is the joystick's centre; every later mouse position is an offset of 100
        // from it, so only the direction varies.
        var centre = new Vector2(540, 300);
        input.PressMouse(centre);
        test.Step();
        for (var i = 0; i < 900 && !arrived(); i++)
        {
            var way = Flat(target() - player.Transform.Position);
            // Normalizing a zero vector gives NaN, so a player already on the target gets a
            // centred stick instead.
            input.SetMousePosition(centre + (way.Length() > 1e-3f ? Vector2.Normalize(way) * 100 : Vector2.Zero));
            test.Step();
        }

        input.ReleaseMouse();
        test.Step();
        // Checked again after the release and one more step, so the condition must still hold once
        // the stick is let go.
        Assert.True(arrived(), $"the player stopped at {player.Transform.Position}");
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that each call is a separate
    /// press.
    /// </summary>
    private static void Press(SceneHarness test, InputModule input, KeyCode key)
    {
        input.SetKey(key, true);
        test.Step();
        input.SetKey(key, false);
        test.Step();
    }
}
