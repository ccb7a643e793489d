namespace Engine;

/// <summary>
/// A headless engine on fresh folders under one root, on a manual clock, stepped by hand with fixed frames and with
/// its log captured: the host of tests and tools. Disposing it quits the engine and deletes the root it made.
/// </summary>
/// <remarks>
/// Use it on one thread; the engine becomes current there when made and on every step. A frame does not move the
/// clock while the engine has work pending off its main thread (<see cref="BackgroundWork"/>: stand-in callbacks,
/// worker threads, awaits resumed on the pool, web exchanges): it waits for it, up to <see cref="BackgroundWaitLimit"/>
/// of wall time, so a worker's result or a loopback server's answer is never late by the test's clock, however loaded
/// the machine.
/// </remarks>
public class EngineHarness : IDisposable
{
    private readonly TemporaryFolder? ownRoot;

    /// <param name="frame">The length of a frame when a step names none, in seconds.</param>
    /// <param name="seed">The engine's random seed.</param>
    /// <param name="root">Folders to use (kept on dispose), as when a second engine opens the first one's data; else a fresh temporary root.</param>
    /// <param name="headless">False for an engine that acts as if it had a window (nothing is drawn either way without one).</param>
    /// <param name="editor">False for an engine that acts as a shipped build (<see cref="EngineOptions.IsEditor"/>).</param>
    /// <param name="captureLog">False where nothing reads the log and kept entries would only grow, as in benchmarks; <see cref="Log"/> then throws.</param>
    public EngineHarness(double frame = 1.0 / 60.0, int seed = 1, string? root = null, bool headless = true, bool captureLog = true, bool editor = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frame);
        FrameLength = frame;
        if (root is null)
        {
            ownRoot = new TemporaryFolder();
            root = ownRoot.Path;
        }

        Root = root;
        Engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(Root), Seed = seed, Headless = headless, CaptureLog = captureLog, IsEditor = editor, Clock = new HeldClock(this) });
    }

    /// <summary>
    /// Whether a frame waits for the engine's web exchanges too before its clock moves; off for a test whose server
    /// stalls on purpose while the engine's time runs on. Other background work is waited for either way.
    /// </summary>
    public bool WaitForWebExchanges { get; set; } = true;

    /// <summary>The longest a frame waits for background work, in wall time, before it fails naming what is pending.</summary>
    public TimeSpan BackgroundWaitLimit { get; set; } = TimeSpan.FromSeconds(30);

    public GameEngine Engine { get; }

    public string Root { get; }

    public double FrameLength { get; }

    public ManualClockSource Clock => (ManualClockSource)Engine.Clock.Source;

    public LogCapture Log => Engine.LogCapture ?? throw new InvalidOperationException("This harness does not capture the log.");

    public IEnumerable<string> Errors => Log.Errors.Select(e => e.Message);

    public void Step() => Engine.Step(FrameLength);

    public void Step(double seconds) => Engine.Step(seconds);

    public void StepFrames(int count) => Engine.StepFrames(count, FrameLength);

    public void StepFrames(int count, double seconds) => Engine.StepFrames(count, seconds);

    /// <summary>Steps frames until game time has reached <paramref name="gameTime"/>.</summary>
    public void StepUntilGameTime(double gameTime) => StepUntilGameTime(gameTime, FrameLength);

    public void StepUntilGameTime(double gameTime, double seconds)
    {
        while (Engine.Clock.GameTime + 1e-9 < gameTime && !Engine.HasQuit)
        {
            Engine.Step(seconds);
        }
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames, then waits for the background work they started, so that what it hands
    /// back is queued for the next frame and what it did elsewhere (a request a server saw) has happened.
    /// </summary>
    public void Settle(int frames = 1) => Settle(frames, FrameLength);

    public void Settle(int frames, double seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(seconds);
        }

        WaitForBackgroundWork();
    }

    /// <summary>
    /// Settles frame by frame until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; whether
    /// it held.
    /// </summary>
    public bool SettleUntil(Func<bool> done, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        WaitForBackgroundWork();
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Settle();
        }

        return done();
    }

    /// <summary>Blocks until the engine's background work has handed its results on; called before each frame moves the clock.</summary>
    public void WaitForBackgroundWork()
    {
        var work = Engine.MainThread.Background;
        if (work.WaitUntilIdle(BackgroundWaitLimit, WaitForWebExchanges))
        {
            return;
        }

        throw new TimeoutException(
            $"The engine's clock waited {BackgroundWaitLimit.TotalSeconds:0} s of wall time for its work off the main thread, and this is still pending: "
            + string.Join("; ", work.Describe())
            + ". A test whose server stalls on purpose turns WaitForWebExchanges off.");
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        Engine.Dispose();
        ownRoot?.Dispose();
    }

    private sealed class HeldClock(EngineHarness harness) : ManualClockSource
    {
        public override void OnFrameStepped(double seconds)
        {
            harness.WaitForBackgroundWork();
            base.OnFrameStepped(seconds);
        }
    }
}
