/*
 * Checks the combat scene twice: by stepping it in a harness, and by running the program and
 * reading its screenshot. The stepped test follows the dummy's health from the first punch through
 * death to recovery, comparing it with the bar bound to it. The nested class counts pixels by
 * colour, so it covers what the scene's objects cannot tell: that they are really drawn.
 */
using Coaster.Content;
using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Coaster.Tests.Content;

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
        // Leaves the loop at the death, so the bar is read while it still shows zero.
        for (var i = 0; i < 60 * 12 && !died; i++)
        {
            test.Step();
            // Accumulated over the steps, since the fire need not be burning at the last one.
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

        // These 180 frames give the dummy time to stand up; the log is read last, so a warning
        // from any stage fails the test.
        test.StepFrames(60 * 3);
        Assert.True(dummy.health.health > 0);
        Assert.Equal([], test.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Collection(WindowCollection.Name)]
    public sealed class InTheWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();

        public void Dispose() => data.Dispose();

        [WindowFact]
        public void TheGlove_TheDummysGreenBar_AndTheRedNumbers_AreInTheWindowsScreenshot()
        {
            var dir = data.Path;
            var shot = Path.Combine(dir, "combat.png");

            // Runs 150 frames and saves the picture; the exit code is checked first, so a failed
            // run reports its output instead of a missing file.
            var (code, output) = WindowScreenshotTests.RunProgram(["--scene", CombatScene.Name, "--frames", "150", "--screenshot", shot, "--data", dir, "--hidden"]);

            Assert.True(code == 0, $"exit code {code}:\n{output}");
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
            // Three bytes make a pixel, so pixel 2 is read from bytes 6, 7 and 8.
            var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => (R: image.Data[i * 3], G: image.Data[(i * 3) + 1], B: image.Data[(i * 3) + 2])).ToArray();
            Assert.True(pixels.Count(p => p.G > 180 && p.R < 100 && p.B < 120) > 1500, "the green health bar");
            Assert.True(pixels.Count(p => p.R > 180 && p.G < 60 && p.B < 60) > 3000, "the red glove and numbers");
        }
    }
}
