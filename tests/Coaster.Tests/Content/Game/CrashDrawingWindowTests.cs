/*
 * Runs the game scene headlessly until the ride crashes, then attaches a Raylib backend and
 * compares consecutive frames. For each passenger part it keeps the matrix that was drawn and the
 * transform's exact position. Drawn matrices must change every frame, while exact positions must
 * sometimes repeat, which shows that the drawing moves between physics steps.
 */
using System.Numerics;
using Coaster.Content;
using Engine;
using Raylib_cs;

namespace Coaster.Tests.Content.Game;

/// <summary>The crash drawn in a real (hidden) window, frame by frame at 60 frames a second over 50 physics steps.</summary>
[Collection(WindowCollection.Name)]
public sealed class CrashDrawingWindowTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void AfterTheCrash_TheRagdollAndTheCamera_AreDrawnMovingInEveryFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "crash drawing");
        try
        {
            // Declared inside the try so that the harness is disposed before the finally block
            // closes the window its backend draws in.
            using var game = new SceneHarness(GameScene.Name, data.Path, consented: true);
            game.StepFrames(90);
            GameEvents.EnterGameplay();
            // The cap of 3000 steps keeps a ride that never crashes from hanging the test.
            for (var i = 0; i < 3000 && !Rollercoaster.instance!.isCrashed; i++)
            {
                game.Step();
            }

            // The ride itself needs no window; the frames checked are drawn in it.
            game.StepFrames(40);
            var render = game.Engine.Module<RenderModule>();
            render.UseBackend(new RaylibRenderBackend(game.Engine));
            var passenger = Rollercoaster.instance!.passengers.First();
            var parts = passenger.bodies.Select(b => b.GetComponentsInChildren<MeshRenderer>().First()).ToList();
            Assert.NotEmpty(parts);

            var stillSteps = 0;
            Matrix4x4[]? lastDrawn = null;
            Vector3[]? lastExact = null;
            Matrix4x4? lastView = null;
            for (var frame = 0; frame < 30; frame++)
            {
                game.Step();
                var pass = render.LastFrame.Passes.Single(p => p.Target == null);
                // Matched by renderer reference; Single fails if a part is missing from the pass
                // or drawn twice.
                var drawn = parts.Select(r => pass.Meshes.Single(m => ReferenceEquals(m.Renderer, r)).Matrix).ToArray();
                var exact = parts.Select(r => r.Transform.Position).ToArray();
                if (lastDrawn is not null)
                {
                    var unmoved = Enumerable.Range(0, parts.Count).Where(i => drawn[i] == lastDrawn[i]).Select(i => parts[i].GameObject.Name);
                    Assert.True(!unmoved.Any(), $"frame {frame}: drawn where the frame before left them: {string.Join(", ", unmoved)}");
                    Assert.NotEqual(lastView, pass.View);
                    // The first frame has no predecessor, so 30 frames give 29 comparisons. At one
                    // still frame in six that is 4 or 5, hence the minimum of 4 below.
                    stillSteps += exact.SequenceEqual(lastExact!) ? 1 : 0;
                }

                (lastDrawn, lastExact, lastView) = (drawn, exact, pass.View);
            }

            // A physics step every 0.02 s: one frame in six runs none, where the exact poses stand still.
            Assert.True(stillSteps >= 4, $"the exact poses stood still in {stillSteps} frames");
            Assert.Empty(game.Errors);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
