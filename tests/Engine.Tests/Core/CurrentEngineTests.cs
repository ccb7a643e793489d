/*
 * Checks that the current engine follows the flow of execution and not the thread. The test makes
 * one engine and captures its flow, then a separate thread makes and uses a second engine through
 * Serve. Running the captured flow on that thread must then give the first engine again.
 */
namespace Engine.Tests.Core;

public class CurrentEngineTests
{
    public enum ThreadUse
    {
        Made,
        Stepped,
        Paused,
        Focused,
        MadeCurrent,
        QuitOutsideAFrame,
    }

    /// <summary>
    /// A pool thread runs work of many flows in turn: once an engine's call on it has returned, the thread must answer
    /// for the flow it runs next, not for the engine it served last.
    /// </summary>
    [Theory]
    [InlineData(ThreadUse.Made)]
    [InlineData(ThreadUse.Stepped)]
    [InlineData(ThreadUse.Paused)]
    [InlineData(ThreadUse.Focused)]
    [InlineData(ThreadUse.MadeCurrent)]
    [InlineData(ThreadUse.QuitOutsideAFrame)]
    public void AThreadThatServedAnEngine_AnswersForTheFlowItRunsNext(ThreadUse use)
    {
        using var ours = new TestEngine();
        // Captured after the engine is made, so the flow carries that engine with it.
        var flow = ExecutionContext.Capture()!;
        GameEngine? seen = null;
        GameEngine? during = null;
        Exception? failure = null;

        // A thread of its own stands for the pool thread, so no other test shares it.
        var thread = new Thread(() =>
        {
            try
            {
                // Lives to the end of the block, so the second engine has not been disposed when
                // the flow below is run.
                using var other = new TestEngine();
                new GameObject("probe").AddComponent<CurrentProbe>().Seen = e => during = e;
                Serve(other, use);
                ExecutionContext.Run(flow, _ => seen = GameEngine.Current, null);
            }
            catch (Exception e)
            {
                // An exception that escaped the thread would end the test process, so it is kept
                // and checked after the join.
                failure = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.Same(ours.Engine, seen);
        Assert.Same(ours.Engine, GameEngine.Current);
        // These three uses make the engine call into the probe. It must have seen the second
        // engine during the call, or the test would pass without any switch having happened.
        if (use is ThreadUse.Stepped or ThreadUse.Paused or ThreadUse.Focused)
        {
            Assert.NotNull(during);
            Assert.NotSame(ours.Engine, during);
        }
    }

    private static void Serve(TestEngine engine, ThreadUse use)
    {
        switch (use)
        {
            case ThreadUse.Made:
                break;
            case ThreadUse.Stepped:
                engine.Step();
                break;
            case ThreadUse.Paused:
                engine.Engine.SetPaused(true);
                break;
            case ThreadUse.Focused:
                engine.Engine.SetFocus(false);
                break;
            case ThreadUse.MadeCurrent:
                engine.Engine.MakeCurrent();
                break;
            case ThreadUse.QuitOutsideAFrame:
                engine.Engine.RequestQuit();
                break;
            default:
                // A use added without a case throws here, is caught on the thread and fails the
                // test.
                throw new ArgumentOutOfRangeException(nameof(use));
        }
    }

    /// <summary>
    /// Reports the current engine from one callback for each use that reaches behaviours.
    /// </summary>
    private sealed class CurrentProbe : Behaviour
    {
        public Action<GameEngine?>? Seen { get; set; }

        protected override void Update() => Seen?.Invoke(GameEngine.Current);

        protected override void OnApplicationPause(bool pauseStatus) => Seen?.Invoke(GameEngine.Current);

        protected override void OnApplicationFocus(bool hasFocus) => Seen?.Invoke(GameEngine.Current);
    }
}
