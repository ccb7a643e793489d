using System.Numerics;
using Coaster.Content;
using Engine;
using StbImageSharp;

namespace Coaster.Tests.Content;

/// <summary>The start screen's hand pointer beside RIDE: a picture of a hand that taps once a second.</summary>
public sealed class HandPointerTests
{
    /// <summary>The game's first menu on a 540 x 960 screen, stepped until its hand has come on; the frames that took.</summary>
    private static int UntilTheHandShows(SceneHarness test, out Image hand)
    {
        test.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        var pointer = EngineObject.FindObjectOfType<UIStartScreen>()!.handPointer!;
        var frames = 0;
        for (; frames < 60 * 10 && !pointer.ActiveInHierarchy; frames++)
        {
            test.Step();
        }

        Assert.True(pointer.ActiveInHierarchy, "the hand never came on");
        hand = pointer.Transform.Find("Hand")!.GameObject.GetComponent<Image>()!;
        return frames;
    }

    /// <summary>Where the hand's fingertip is on the screen (its pivot), and its drawn width.</summary>
    private static (Vector2 Tip, float Width) Pose(Image hand)
    {
        var rect = hand.GetComponent<RectTransform>()!;
        var screen = rect.ScreenRect;
        return (new Vector2(screen.X + (rect.Pivot.X * screen.Width), screen.Y + (rect.Pivot.Y * screen.Height)), screen.Width);
    }

    [Fact]
    public void TheHand_IsAPictureOfAGlovedHand_ThatPressesTowardsItsFingertipOnceASecond()
    {
        using var test = new SceneHarness(GameScene.Name, consented: true);
        UntilTheHandShows(test, out var hand);

        // Not a filled square: clear corners, about a third of the square covered, a white glove outlined dark with a
        // blue cuff.
        var texture = hand.Sprite!.Texture;
        var last = texture.Width - 1;
        Assert.All(new[] { (0, 0), (last, 0), (0, last), (last, last) }, c => Assert.Equal(0f, texture.GetPixel(c.Item1, c.Item2).A));
        var pixels = texture.GetPixels().Where(p => p.A > 0.9f).ToList();
        Assert.InRange(pixels.Count / (float)(texture.Width * texture.Height), 0.2f, 0.5f);
        Assert.True(pixels.Count(p => p is { R: > 0.95f, G: > 0.95f, B: > 0.95f }) > pixels.Count / 2, "the glove");
        Assert.True(pixels.Count(p => p is { R: < 0.3f, G: < 0.3f, B: < 0.3f }) > pixels.Count / 10, "the outline");
        Assert.True(pixels.Count(p => p.B > p.R + 0.4f) > pixels.Count / 20, "the cuff");

        // Over one tap the fingertip presses up and to the left and the hand shrinks a little; a second on, it is back.
        var poses = new List<(Vector2 Tip, float Width)>();
        for (var frame = 0; frame <= 60; frame++)
        {
            poses.Add(Pose(hand));
            test.Step();
        }

        var rest = poses[0];
        var pressed = poses.MaxBy(p => p.Tip.Y - p.Tip.X);
        Assert.True(pressed.Tip.X < rest.Tip.X - 4 && pressed.Tip.Y > rest.Tip.Y + 4, $"the tip moved from {rest.Tip} to {pressed.Tip} only");
        Assert.InRange(pressed.Width / rest.Width, 0.8f, 0.95f);
        Assert.True(Vector2.Distance(poses[^1].Tip, rest.Tip) < 0.5f && MathF.Abs(poses[^1].Width - rest.Width) < 0.5f, "the tap does not repeat");
        Assert.Empty(test.Errors);
    }

    [Collection(WindowCollection.Name)]
    public sealed class InTheWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();
        private readonly TemporaryFolder timing = new();

        public void Dispose()
        {
            data.Dispose();
            timing.Dispose();
        }

        /// <summary>
        /// The window's pictures of the hand at rest and pressed, a tap apart: where the headless layout puts it, a
        /// white glove with a dark outline and a blue cuff, no flat yellow square; pressed, the glove has moved up and
        /// to the left.
        /// </summary>
        [WindowFact]
        public void TheHandInTheWindowsPictures_IsAGloveThatMovesUpAndLeftAsItPresses()
        {
            int shown;
            Rect area;
            using (var test = new SceneHarness(GameScene.Name, timing.Path, consented: true))
            {
                shown = UntilTheHandShows(test, out var hand);
                test.StepFrames(48);
                area = hand.GetComponent<RectTransform>()!.ScreenRect;
            }

            using (new EngineHarness(root: data.Path))
            {
                Coaster.Sdk.StoredConsent.GrantAll();
            }

            // The press peaks 0.35 s into each tap; at 0.8 s the hand is at rest.
            var atRest = Glove(Shot(shown + 48), area);
            var pressed = Glove(Shot(shown + 60 + 21), area);

            Assert.True(atRest.White > 400 && atRest.Dark > 100 && atRest.Blue > 40, $"at rest: {atRest}");
            Assert.True(atRest.Yellow < 20, $"yellow pixels: {atRest.Yellow}");
            Assert.True(pressed.Centre.X < atRest.Centre.X - 3 && pressed.Centre.Y < atRest.Centre.Y - 3, $"the glove went from {atRest.Centre} to {pressed.Centre}");
        }

        private ImageResult Shot(int frames)
        {
            var shot = Path.Combine(data.Path, $"hand{frames}.png");
            var (code, output) = WindowScreenshotTests.RunProgram(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", data.Path, "--hidden"]);
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        }

        /// <summary>The hand's colours counted in (and around) its screen rectangle, and the white glove's centre in file rows (down).</summary>
        private static (int White, int Dark, int Blue, int Yellow, Vector2 Centre) Glove(ImageResult image, Rect area)
        {
            var (white, dark, blue, yellow, sum) = (0, 0, 0, 0, Vector2.Zero);
            var margin = area.Width / 4;
            for (var y = (int)(image.Height - area.YMax - margin); y < image.Height - area.Y + margin; y++)
            {
                for (var x = (int)(area.X - margin); x < area.XMax + margin; x++)
                {
                    var i = ((y * image.Width) + x) * 3;
                    var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                    if (r > 240 && g > 240 && b > 240)
                    {
                        white++;
                        sum += new Vector2(x, y);
                    }

                    dark += r < 70 && g < 70 && b < 80 ? 1 : 0;
                    blue += b > 180 && r < 120 && b > g + 40 ? 1 : 0;
                    yellow += r > 200 && g > 150 && b < 90 ? 1 : 0;
                }
            }

            return (white, dark, blue, yellow, white > 0 ? sum / white : Vector2.Zero);
        }
    }
}
