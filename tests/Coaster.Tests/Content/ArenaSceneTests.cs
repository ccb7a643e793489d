/*
 * Plays the arena scene step by step and checks its enemies, its carrier and its joystick-driven
 * player. Each test builds its own harness and steps at least once before looking up the
 * ArenaDemo, whose fields lead to the player, spawner, carrier and box. The long runs gather facts
 * while stepping, because a death or a detour may have passed by the last step. The nested class
 * checks colours in a screenshot instead.
 */
using System.Numerics;
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests.Content;

public class ArenaSceneTests
{
    // Copies of one enemy template share their type's record, which the entity layer reports once per scene.
    private static IEnumerable<string> Warnings(SceneHarness test) =>
        test.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("share the record", StringComparison.Ordinal)).Select(e => e.Message);

    [Fact]
    public void ThePortalsEnemiesGoRoundTheWall_PunchThePlayerUntilItDiesAndRespawns_AndFallenOnesAreReplaced()
    {
        using var test = new SceneHarness(ArenaScene.Name);
        test.Step();
        var demo = EngineObject.FindObjectOfType<ArenaDemo>()!;
        var player = demo.player!;
        Assert.Same(player, PlayerCharacter.localPlayer);
        var spawner = demo.spawner!;
        var (playerDeaths, respawned, roundTheWall, mostOut) = (0, false, false, 0);
        var enemyDeaths = 0;
        var seen = new HashSet<BaseEnemyCharacter>();
        player.health!.onDeath += () => playerDeaths++;
        for (var i = 0; i < 60 * 40; i++)
        {
            test.Step();
            mostOut = Math.Max(mostOut, spawner.numItems);
            // Needs a death first; otherwise the player being alive at the start would already
            // count as a respawn.
            respawned |= playerDeaths > 0 && !player.health.isDead;
            foreach (var enemy in BaseEnemyCharacter.objects)
            {
                var at = enemy.Transform.Position;
                // Counts an enemy level with z = 2, within half a unit, and more than 4 units to
                // either side: (5, 0, 2.3) passes, while (0, 0, 2) does not.
                roundTheWall |= MathF.Abs(at.Z - 2) < 0.5f && MathF.Abs(at.X) > 4;
                // Add is true only the first time an enemy is met, so each gets one death handler;
                // subscribing on every step would count one death many times.
                if (seen.Add(enemy))
                {
                    enemy.health!.onDeath += () => enemyDeaths++;
                }
            }
        }

        Assert.Equal(3, mostOut);
        Assert.True(roundTheWall, "no enemy went round the wall");
        Assert.True(playerDeaths > 0 && respawned, $"the player died {playerDeaths} times");
        Assert.True(enemyDeaths > 0, "the player felled no enemy");
        // At most three are out at once, so a fourth distinct enemy proves that a fallen one was
        // replaced.
        Assert.True(seen.Count > 3, $"only {seen.Count} enemies came");
        Assert.Equal([], Warnings(test));
    }

    [Fact]
    public void EnemiesThatReachThePlayer_StandRoundIt_EachClearOfTheOthers()
    {
        using var test = new SceneHarness(ArenaScene.Name);
        test.Step();
        var player = EngineObject.FindObjectOfType<ArenaDemo>()!.player!;
        // With the player and the enemies kept alive, the group can settle round the player, and
        // no death changes the count of three checked below.
        player.health!.isInvincible = true;
        var radius = 0f;
        for (var i = 0; i < 60 * 20; i++)
        {
            test.Step();
            foreach (var enemy in BaseEnemyCharacter.objects)
            {
                // Repeated on every step because enemies join during the run, and a newcomer has
                // to be covered too.
                enemy.health!.isInvincible = true;
                radius = enemy.agent!.Radius;
            }
        }

        var enemies = BaseEnemyCharacter.objects.ToList();
        Assert.Equal(3, enemies.Count);
        var reach = radius + player.equipment!.currentWeapon!.attackDistance;
        Assert.All(enemies, e => Assert.True(Vector3.Distance(e.Transform.Position, player.Transform.Position) < reach + 0.1f, $"{e.Name} stands at {e.Transform.Position}"));
        for (var a = 0; a < enemies.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no enemy with itself: three enemies
            // give the pairs 0-1, 0-2 and 1-2.
            for (var b = a + 1; b < enemies.Count; b++)
            {
                var gap = Vector3.Distance(enemies[a].Transform.Position, enemies[b].Transform.Position);
                // Two circles that just touch are 2 radii apart, so 1.8 tolerates a slight
                // overlap: a radius of 0.5 asks for a gap above 0.9.
                Assert.True(gap > radius * 1.8f, $"two enemies stand {gap:0.00} apart, at {enemies[a].Transform.Position} and {enemies[b].Transform.Position}");
            }
        }

        Assert.Equal([], Warnings(test));
    }

    [Fact]
    public void TheCarrierWalksItsBoxInBothHands_FallsAsARagdollOnR_AndStandsUpToCarryItAgain()
    {
        using var test = new SceneHarness(ArenaScene.Name);
        var input = test.Engine.Module<InputModule>();
        test.StepFrames(60);
        var demo = EngineObject.FindObjectOfType<ArenaDemo>()!;
        var carrier = demo.carrier!;
        var box = demo.box!;
        var hips = carrier.ragdoll!.FindRigidbodyFromBone(HumanBodyBones.Hips)!;
        Assert.Equal(15, carrier.ragdoll.ragdoll.Count);
        Assert.Same(box, carrier.holdObjects!.heldObject);
        Assert.Equal(1f, carrier.holdObjects.ik!.leftHandPositionWeight);
        Assert.True(carrier.Transform.Position.Z > -6.5f, $"the carrier stands at {carrier.Transform.Position}");

        // The key is down for exactly one step, then 120 steps give the body and the box time to
        // fall and come to rest.
        input.SetKey(KeyCode.R, true);
        test.Step();
        input.SetKey(KeyCode.R, false);
        test.StepFrames(120);
        Assert.True(demo.isKnockedDown);
        // Knocked down, the bones are moved by physics, so the animator and the agent must both be
        // off or they would compete for the same body.
        Assert.All(carrier.ragdoll.ragdoll, b => Assert.False(b.IsKinematic));
        Assert.False(carrier.animation!.animator!.Enabled);
        Assert.False(carrier.agent!.Enabled);
        Assert.True(hips.Position.Y < 0.5f, $"the hips are still at {hips.Position}");
        Assert.All(carrier.ragdoll.ragdoll, b => Assert.True(b.Velocity.Length() < 1f && b.Position.Y < 1f, $"{b.Name} at {b.Position} moving at {b.Velocity}"));
        Assert.Null(box.Transform.Parent);
        Assert.True(box.Transform.Position.Y < 0.5f, $"the box is still at {box.Transform.Position}");

        input.SetKey(KeyCode.R, true);
        test.Step();
        input.SetKey(KeyCode.R, false);
        // Read after the step that handled the second press, so the distance below measures
        // walking and not the change of pose on standing up.
        var from = carrier.Transform.Position;
        test.StepFrames(60);
        Assert.Same(box, carrier.holdObjects.heldObject);
        Assert.All(carrier.ragdoll.ragdoll, b => Assert.True(b.IsKinematic));
        // The hips must return to their place under their parent; left where the ragdoll fell,
        // they would offset the whole body.
        Assert.Equal(new Vector3(0, 1, 0), hips.Transform.LocalPosition);
        Assert.True(Vector3.Distance(from, carrier.Transform.Position) > 0.5f, "the carrier does not walk on");
        Assert.Equal([], Warnings(test));
    }

    [Fact]
    public void TheJoystickWalksTheGamesPlayer()
    {
        using var test = new SceneHarness(ArenaScene.Name);
        var input = test.Engine.Module<InputModule>();
        test.Step();
        var player = EngineObject.FindObjectOfType<ArenaDemo>()!.player!;
        var from = player.Transform.Position;

        // Drag right: the camera looks along +z, so the player walks along +x.
        input.PressMouse(new Vector2(270, 300));
        // This step lets the press be seen at its starting point before the pointer moves 100 to
        // the right, which makes the move a drag.
        test.Step();
        input.SetMousePosition(new Vector2(370, 300));
        test.StepFrames(30);

        Assert.True(player.Transform.Position.X - from.X > 1f, $"the player stopped at {player.Transform.Position}");
        Assert.True(player.animation!.animator!.GetFloat("Speed") > 0.5f);
    }

    /// <summary>
    /// Tests of one xUnit collection do not run in parallel with each other, so those that open the
    /// window take turns.
    /// </summary>
    [Collection(WindowCollection.Name)]
    public sealed class InTheWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();

        public void Dispose() => data.Dispose();

        [WindowFact]
        public void TheRedEnemies_ThePurplePortal_AndTheBlueCarrier_AreInTheWindowsScreenshot()
        {
            var pixels = WindowScreenshotTests.ScenePixels(ArenaScene.Name, 420, data.Path);

            Assert.True(pixels.Count(p => p.R > 150 && p.G < 70 && p.B < 70) > 300, "the red enemies");
            Assert.True(pixels.Count(p => p.R > 100 && p.G < 60 && p.B > 150) > 300, "the purple portal");
            Assert.True(pixels.Count(p => p.R < 80 && p.G > 100 && p.B > 170) > 50, "the blue carrier");
        }
    }
}
