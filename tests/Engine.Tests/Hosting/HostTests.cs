/*
 * Checks how a game is started and paced: command line parsing, path checks before a run, headless
 * runs with their exit codes, and the window loop's timing and pausing. The window tests need no
 * display, because StillWindow plays the window and DrawnClock is both the engine's clock and an
 * overlay, so time passes only when a frame draws or the loop waits. Headless tests pass a
 * HostSetup holding one scene. Folders are named by TempDir under one scratch folder, which
 * Dispose removes after each case.
 */
namespace Engine.Tests.Hosting;

public sealed class HostTests : IDisposable
{
    private readonly TemporaryFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void TheCommandLine_ReadsEveryOption()
    {
        // Mixes the "--frames=12" form with the spaced one, and ends on "-7", which must be read
        // as a value although it starts with a dash.
        var options = HostOptions.Parse(["--headless", "--frames=12", "--scene", "ride", "--data", "/tmp/x", "--size", "300x500", "--hidden", "--seed", "-7"]);

        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal("ride", options.Scene);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal((300, 500), (options.Width, options.Height));
        Assert.True(options.Hidden);
        Assert.Equal(-7, options.Seed);
        // The persistent path is the "data" folder directly below the given directory; the app
        // name plays no part in it. GetFullPath keeps the expectation right on Windows, where a
        // drive is added.
        Assert.Equal(Path.GetFullPath("/tmp/x/data"), options.Folders("Coaster").PersistentDataPath);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "100")]
    [InlineData("--scene", "--headless")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot", "a.jpg")]
    [InlineData("--screenshot", "a")]
    [InlineData("--seed", "1.5")]
    [InlineData("--scene", "nowhere")]
    public void BadCommandLines_AreRefusedWithAMessage(params string[] args)
    {
        // Parse can refuse "nowhere" because it is given the scene names here. Without them the
        // name passes, and the headless host turns it down later with exit code 2.
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args, ["ride", "menu"]));

        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        // Lines of a .NET stack trace start this way; the message is meant for the person at the
        // command line, so no trace may leak into it.
        Assert.DoesNotContain("   at ", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1, "--headless")]
    [InlineData(1, "--screenshot", "shot.png")]
    [InlineData(9, "--headless", "--seed", "9")]
    [InlineData(5, "--seed", "5")]
    public void RunsOnFixedFrames_GetAFixedSeed_UnlessOneIsGiven(int? seed, params string[] args)
    {
        // Headless and screenshot runs fall back to seed 1, a given --seed wins in either mode,
        // and a plain window run keeps null.
        Assert.Equal(seed, HostOptions.Parse(args).EngineSeed);
    }

    [Fact]
    public void TheHelp_ListsTheScenesAndTheExitCodes()
    {
        var help = HostOptions.HelpText("Ride", ["ride", "menu"]);

        Assert.Contains("Ride [options]", help, StringComparison.Ordinal);
        Assert.Contains("ride, menu", help, StringComparison.Ordinal);
        Assert.Contains("--seed", help, StringComparison.Ordinal);
        Assert.Contains("4 a data folder or screenshot path", help, StringComparison.Ordinal);
        Assert.True(HostOptions.Parse(["-h"]).Help);
    }

    [Fact]
    public void TheWindowLoop_StepsTheEngineByTheWholeTimeFromFrameStartToFrameStart()
    {
        // The clock moves only while a frame draws, as when drawing and the wait for the display take the frame's time.
        var clock = new DrawnClock();
        var root = TempDir();
        try
        {
            using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(root), Clock = clock });
            // The clock must also be an overlay: being drawn is what moves its time on, and
            // without this the run would see no drawing time.
            engine.Module<RenderModule>().AddOverlay(clock);
            var window = new StillWindow();

            var frames = new WindowLoop(engine, window) { Frames = 31 }.Run();

            Assert.Equal(31, frames);
            // 31 frame starts have 30 gaps between them, so game time is 30 * 0.02 = 0.6 s; the
            // first frame adds nothing.
            Assert.Equal(30 * DrawnClock.FrameSeconds, engine.Clock.GameTime, 6);
            Assert.Equal(DrawnClock.FrameSeconds, engine.Clock.DeltaTime, 6);
            Assert.Equal((320, 200), (engine.Module<RenderModule>().ScreenWidth, engine.Module<RenderModule>().ScreenHeight));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Frames that draw in 2 ms are held to the display's refresh (60 Hz when it does not say); frames that take a refresh period or longer, as under vsync, never wait.</summary>
    [Theory]
    [InlineData(0.002, 0, 1.0 / 60, true)]
    [InlineData(0.002, 144, 1.0 / 144, true)]
    [InlineData(1.0 / 60, 60, 1.0 / 60, false)]
    [InlineData(0.03, 60, 0.03, false)]
    public void WithoutVsync_TheWindowLoopHoldsItsFramesToTheDisplaysRefresh(double draw, int refreshRate, double frame, bool waits)
    {
        var clock = new DrawnClock { Draw = draw };
        var root = TempDir();
        try
        {
            using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(root), Clock = clock });
            engine.Module<RenderModule>().AddOverlay(clock);

            new WindowLoop(engine, new StillWindow { RefreshRate = refreshRate }) { Frames = 120 }.Run();

            // Pairs each draw time with the next one to get the gaps: 120 frames less the first 21
            // leave 99. The opening frames are skipped so only the settled pace is judged.
            var steps = clock.Drawn.Skip(20).Zip(clock.Drawn.Skip(21), (a, b) => b - a).ToList();
            Assert.All(steps, s => Assert.Equal(frame, s, 9));
            Assert.Equal(frame, engine.Clock.DeltaTime, 6);
            // A frame that takes exactly one refresh period, as in the third row, must not wait
            // even once.
            Assert.Equal(waits, clock.Waits > 0);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void APauseTheGameAsksFor_HoldsInTheWindow_UntilTheWindowIsMinimisedAndRestored()
    {
        var root = TempDir();
        try
        {
            // This clock is not added as an overlay, so its time moves only when the loop waits.
            using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(root), Clock = new DrawnClock() });
            var recorder = new PauseRecorder(engine);
            engine.Module<RenderModule>().AddOverlay(recorder);

            // Paused by the game (as a popup does) before frame 1; minimised during frame 4 only.
            engine.SetPaused(true);
            new WindowLoop(engine, new StillWindow { MinimizedFrames = [4] }) { Frames = 6 }.Run();

            // Frames 1 to 3 show the game's own pause and frame 4 is minimised. The restore in
            // frame 5 lifts the pause, including the one the game asked for.
            Assert.Equal([true, true, true, true, false, false], recorder.paused);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("data-file", null, "is a file, not a folder")]
    [InlineData("data-under-file", null, "is a file, not a folder")]
    [InlineData(null, "file/shot.png", "is a file, not a folder")]
    [InlineData(null, "folder.png", "it is a folder")]
    [InlineData(null, "new/deeper/shot.png", null)]
    public void PathsThatCannotBeWritten_AreNamedBeforeTheRun(string? data, string? screenshot, string? reason)
    {
        var root = TempDir();
        // This also creates root itself, which the file written next needs.
        Directory.CreateDirectory(Path.Combine(root, "folder.png"));
        File.WriteAllText(Path.Combine(root, "file"), "");
        // The second case puts the folder below a plain file, where none can ever be created. The
        // default is a usable path, so the screenshot rows fail on the screenshot alone.
        var dataPath = data switch
        {
            "data-file" => Path.Combine(root, "file"),
            "data-under-file" => Path.Combine(root, "file", "below"),
            _ => Path.Combine(root, "data"),
        };
        var options = new HostOptions { DataDirectory = dataPath, Screenshot = screenshot is null ? null : Path.Combine(root, screenshot) };

        // Null means no problem was found. Folders that do not exist yet, as in "new/deeper", are
        // no problem.
        var problem = HostPaths.Check(options, options.Folders("Ride"));

        if (reason is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(reason, problem, StringComparison.Ordinal);
            Assert.Contains(root, problem, StringComparison.Ordinal);
        }

        // A failed assert skips this line, and the folder then goes with scratch.
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void AFolderTheUserCannotWrite_IsNamedBeforeTheRun()
    {
        // Unix file modes are not supported on Windows, where setting one throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var root = TempDir();
        var locked = Path.Combine(root, "locked");
        Directory.CreateDirectory(locked);
        // Read and execute without write: the folder can be entered and listed, but nothing can be
        // created in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            if (CanWrite(locked))
            {
                return; // as root every folder is writable
            }

            var options = new HostOptions { DataDirectory = locked, Screenshot = Path.Combine(locked, "shot.png") };
            Assert.Contains("permission denied", HostPaths.Check(options, options.Folders("Ride")), StringComparison.Ordinal);
            // The data folder is fine this time, so the message has to be about the screenshot.
            var shot = new HostOptions { DataDirectory = Path.Combine(root, "data"), Screenshot = Path.Combine(locked, "shot.png") };
            Assert.StartsWith("Cannot write the screenshot", HostPaths.Check(shot, shot.Folders("Ride")), StringComparison.Ordinal);
        }
        finally
        {
            // Write permission comes back first, so anything left in the folder can be deleted
            // with it.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessRun_StepsTheFramesOfTheScene_AndExitsZero()
    {
        // Made outside the scene and handed to the behaviour, so the count can still be read after
        // the run is over.
        var counter = new FrameCounter();
        var setup = Setup("count", scene => new GameObject("Counter").AddComponent<CountingBehaviour>().counter = counter);

        // No --scene is given, so the setup's default scene runs.
        var code = HeadlessHost.Run(HostOptions.Parse(["--headless", "--frames", "7", "--data", TempDir()]), setup);

        Assert.Equal(0, code);
        Assert.Equal(7, counter.frames);
    }

    [Fact]
    public void AHeadlessRunThatHitsAnException_ExitsOne_AndAnUnknownSceneTwo()
    {
        var setup = Setup("boom", scene => new GameObject("Thrower").AddComponent<Thrower>());

        // The exception from Update must come back as a return code and not escape from Run.
        Assert.Equal(1, HeadlessHost.Run(HostOptions.Parse(["--headless", "--frames", "2", "--data", TempDir()]), setup));
        Assert.Equal(2, HeadlessHost.Run(HostOptions.Parse(["--headless", "--scene", "nowhere", "--data", TempDir()]), setup));
    }

    [Fact]
    public void TheFrameTimeOverlay_DrawsOnlyWhenShown()
    {
        using var engine = Rendering.TestEngines.Create();
        var render = engine.Engine.Module<RenderModule>();
        var overlay = new FrameTimeOverlay();
        render.AddOverlay(overlay);
        // Recorded while the overlay is hidden, so there is a frame time to show and the empty
        // result below is due to Visible alone.
        overlay.Record(0.02);

        engine.Step(1.0 / 60);
        Assert.Empty(render.Recording!.OverlayCalls);
        overlay.Visible = true;
        engine.Step(1.0 / 60);
        Assert.Contains(render.Recording.OverlayCalls, c => c.StartsWith("text ", StringComparison.Ordinal) && c.Contains(" ms ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The one scene is also the default, so a run needs no --scene option to reach it.
    /// </summary>
    private static HostSetup Setup(string scene, Action<Scene> build) =>
        new() { Scenes = [(scene, build)], DefaultScene = scene, AppName = "Ride", AppIdentifier = "test.ride" };

    /// <summary>
    /// Tries a real write instead of reading the mode bits, because root may write whatever they
    /// say. Only a refusal counts as false; other I/O errors surface.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Real time that moves by one frame each time the frame draws, and at no other time.</summary>
    private sealed class DrawnClock : ClockSource, IOverlayDrawer
    {
        /// <summary>
        /// At 20 ms a frame is longer than a 60 Hz period of about 16.7 ms, so a loop drawing at
        /// this default has nothing to wait for.
        /// </summary>
        public const double FrameSeconds = 1.0 / 50.0;

        private double now;

        /// <summary>How long each frame's drawing takes.</summary>
        public double Draw { get; init; } = FrameSeconds;

        /// <summary>When each frame was drawn.</summary>
        public List<double> Drawn { get; } = [];

        public int Waits { get; private set; }

        public override double RealTime => now;

        /// <summary>
        /// Worked out from the same field as RealTime, so the two cannot drift apart.
        /// </summary>
        public override DateTime UtcNow => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(now);

        public int OverlayOrder => 0;

        public void DrawOverlay(OverlayCanvas canvas)
        {
            // The time is noted before it moves on, so Drawn holds when drawing began and not when
            // it ended.
            Drawn.Add(now);
            now += Draw;
        }

        public override void WaitUntil(double realTime)
        {
            Waits++;
            // Max keeps the clock from running backwards when the asked time has already passed.
            // With a 2 ms draw from 0, a wait until 1/60 moves it from 0.002 to 1/60.
            now = Math.Max(now, realTime);
        }
    }

    private sealed class PauseRecorder(GameEngine engine) : IOverlayDrawer
    {
        public readonly List<bool> paused = [];

        public int OverlayOrder => 0;

        /// <summary>
        /// Adds one entry per drawn frame, so the list index is the frame number less one.
        /// </summary>
        public void DrawOverlay(OverlayCanvas canvas) => paused.Add(engine.IsPaused);
    }

    private sealed class StillWindow : IHostWindow
    {
        private int frame;

        /// <summary>Frames (from 1) during which the window is minimised.</summary>
        public int[] MinimizedFrames { get; init; } = [];

        // Asked once at the start of every frame.
        public bool ShouldClose
        {
            get
            {
                // Reading the property is what counts the frames, so a second read within a frame
                // would shift the numbers in MinimizedFrames.
                frame++;
                return false;
            }
        }

        public bool IsFocused => true;

        public bool IsMinimized => MinimizedFrames.Contains(frame);

        public int Width => 320;

        public int Height => 200;

        public int RefreshRate { get; init; }

        /// <summary>
        /// Left empty because no window test here asks for a screenshot.
        /// </summary>
        public void CaptureNextFrame(Texture2D target)
        {
        }
    }

    /// <summary>
    /// Only makes up a fresh path and creates nothing; the caller or the code under test creates
    /// the folder.
    /// </summary>
    private string TempDir() => Path.Combine(scratch.Path, Guid.NewGuid().ToString("N"));

    private sealed class FrameCounter
    {
        public int frames;
    }

    private sealed class CountingBehaviour : Behaviour
    {
        public FrameCounter? counter;

        /// <summary>
        /// The counter must be set before the first Update; the scene builder does so in the same
        /// statement that adds the component.
        /// </summary>
        protected override void Update() => counter!.frames++;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
