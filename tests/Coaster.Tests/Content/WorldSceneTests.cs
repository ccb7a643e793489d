/*
 * Runs the world scene in-process to check joystick walking, waving, dialog lines and freezing,
 * then loads each registered scene to check its characters' animations. The in-process tests step
 * a SceneHarness by hand, and Note reduces their per-frame samples to a list of changes that can
 * be compared with an expected sequence. A nested class holds the screenshot test, so only that
 * test joins the window collection and needs a temporary folder.
 */
using System.Numerics;
using Coaster.Content;
using Engine;
using Tolm.Core;

namespace Coaster.Tests.Content;

public class WorldSceneTests
{
    [Fact]
    public void TheWorldScenesPlayer_WalksByTheJoystick_WavesAndWalksOn_ThinksItsLines_AndFreezesOnF()
    {
        using var test = new SceneHarness(WorldScene.Name);
        var engine = test.Engine;
        test.StepFrames(5);
        var player = (BaseJoystickControlledPlayerCharacter)BasePlayerCharacter.localPlayer!;
        var animator = player.animation!.animator!;
        var input = engine.Module<InputModule>();
        var lines = new List<string>();

        // Drag right: the camera looks along +z, so the player walks along +x, swinging at its speed.
        input.PressMouse(new Vector2(270, 300));
        // The press gets a frame of its own before the pointer moves, so the drag starts at (270,
        // 300) and the next position is 100 pixels to its right.
        test.Step();
        input.SetMousePosition(new Vector2(370, 300));
        var speeds = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            test.Step();
            speeds.Add(animator.GetFloat("Speed"));
            // Noted here as well as in the later loop, because a line shown only during the drag
            // would otherwise be missing from the final comparison.
            Note(lines, player.dialog!.dialog);
        }

        input.ReleaseMouse();
        Assert.True(player.Transform.Position.X > 3, $"the player stopped at {player.Transform.Position}");
        // Only the last of the 60 samples is checked, so the rise from standing still does not
        // matter.
        Assert.InRange(speeds[^1], 0.9f, 1.1f);

        var states = new List<string>();
        // Nine seconds at 60 frames each. The exact list of states below depends on this length: a
        // longer run could record a further wave.
        for (var i = 0; i < 60 * 9; i++)
        {
            test.Step();
            Note(states, animator.GetCurrentStateInfo(0).Name);
            Note(lines, player.dialog!.dialog);
        }

        Assert.Equal(["Movement", "Wave", "Movement", "Wave", "Movement"], states);
        Assert.Equal(new WorldDemo().lines, lines);

        input.SetKey(KeyCode.F, true);
        test.Step();
        Assert.True(player.isFrozen);
        Assert.True(player.frozenMarker!.ActiveSelf);
        Assert.DoesNotContain(test.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryCharacterInEveryScene_HasItsCharacterAnimation()
    {
        using var test = new SceneHarness(WorldScene.Name);
        var seen = 0;
        foreach (var name in test.Engine.Scenes.SceneNames)
        {
            test.Engine.Scenes.Load(name);
            test.Step();
            foreach (var character in EngineObject.FindObjectsOfType<BaseCharacter>(includeInactive: true))
            {
                seen++;

                // A template kept asleep finds its animation only in its copies, which wake.
                var asleep = !character.GameObject.ActiveInHierarchy && character.GetComponentInChildren<CharacterAnimation>(true) != null;
                Assert.True(character.animation != null || asleep, $"{character.Name} in \"{name}\" has no character animation");
            }
        }

        // Without this the test would pass on finding no characters, since the loop would then
        // assert nothing.
        Assert.True(seen > 0);
        Assert.DoesNotContain(test.Log.Entries, e => e.Message.StartsWith("Character animation cannot be found", StringComparison.Ordinal));
    }

    [Collection(WindowCollection.Name)]
    public sealed class InAWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();

        public void Dispose() => data.Dispose();

        [WindowFact]
        public void TheWorldScenesPlayer_AndItsThoughtBubble_AreInTheWindowsScreenshot()
        {
            var dir = data.Path;
            var shot = Path.Combine(dir, "world.png");

            var (code, output) = WindowScreenshotTests.RunProgram(["--scene", WorldScene.Name, "--frames", "90", "--screenshot", shot, "--data", dir, "--hidden"]);

            Assert.True(code == 0, $"exit code {code}:\n{output}");
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
            var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => (R: image.Data[i * 3], G: image.Data[(i * 3) + 1], B: image.Data[(i * 3) + 2])).ToArray();
            Assert.True(pixels.Count(p => p.R > 150 && p.B > 130 && p.G < 110) > 4000, "the magenta player");
            // Rows are stored from the top, so this counts near-white pixels in the first 480 rows
            // only.
            Assert.True(pixels.Take(image.Width * 480).Count(p => p.R > 235 && p.G > 235 && p.B > 225) > 10000, "the white bubble above the player");
        }
    }

    /// <summary>
    /// Adds a value only when it is not empty and differs from the last one added. Sixty frames of
    /// A give one A, and A, B, A gives three entries, but A, empty, A gives one, as the gap leaves
    /// no trace.
    /// </summary>
    private static void Note(List<string> seen, string value)
    {
        if (value.Length > 0 && (seen.Count == 0 || seen[^1] != value))
        {
            seen.Add(value);
        }
    }
}
