/*
 * Steps the combat scene through one whole fight, from the first punch to the dummy standing up
 * again. A single test checks the wiring after the first step, collects damage texts and fire
 * while stepping, and stops at the dummy's death. It then reads the empty bar, and only after that
 * steps on until health is back.
 */
using Coaster.Content;
using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Coaster.Tests;

public class CombatSceneTests
{
    [Fact]
    public void TheCombatScenesPlayer_PunchesTheDummy_WhoseBarDropsWithNumbersAndFire_AndWhoStandsUpAgain()
    {
        using var test = new SceneHarness(CombatScene.Name);
        test.Step();
        var player = (BaseJoystickControlledPlayerCharacter)BasePlayerCharacter.localPlayer!;
        var dummy = EngineObject.FindObjectOfType<CombatDemo>()!.dummy!;
        var bar = EngineObject.FindObjectOfType<UIHealthBar>()!;
        var weapon = Assert.IsType<Weapon>(player.equipment!.currentWeapon);
        Assert.True(weapon.models[0].item!.GameObject.ActiveInHierarchy);
        Assert.Same(player.transformRightHand, weapon.models[0].item!.Transform.Parent);
        Assert.Same(dummy.health, bar.damageable);

        var numbers = new HashSet<string>();
        var burned = false;
        var died = false;
        dummy.health!.onDeath += () => died = true;
        // Ends at the death, so the bar is read before the dummy recovers; 60 * 12 = 720 steps
        // bound a fight that never finishes.
        for (var i = 0; i < 60 * 12 && !died; i++)
        {
            test.Step();
            burned |= EngineObject.FindObjectsOfType<ParticleSystem>().Any(p => p.Name == "Fire");
            foreach (var text in EngineObject.FindObjectsOfType<TextMesh>())
            {
                numbers.Add(text.Text);
            }
        }

        Assert.True(died, $"the dummy still has {dummy.health.health}");
        Assert.Contains("12", numbers);
        Assert.True(burned);
        Assert.Equal("0", bar.healthNumber!.Value);
        Assert.Equal(0, bar.slider!.Value);

        test.StepFrames(60 * 3);
        Assert.True(dummy.health.health > 0);
        Assert.Equal([], test.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }
}
