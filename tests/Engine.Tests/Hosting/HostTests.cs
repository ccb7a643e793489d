using Engine;

namespace Engine.Tests.Hosting;

public sealed class HostTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheCommandLine_ReadsEveryOption()
    {
        var options = HostOptions.Parse(["--headless", "--frames", "12", "--scene", "ride", "--data", "/tmp/x", "--size", "300x500", "--hidden"]);

        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal("ride", options.Scene);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal((300, 500), (options.Width, options.Height));
        Assert.True(options.Hidden);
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
    public void BadCommandLines_AreRefusedWithAMessage(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));

        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void AHeadlessRun_StepsTheFramesOfTheScene_AndExitsZero()
    {
        var counter = new FrameCounter();
        var setup = Setup("count", scene => new GameObject("Counter").AddComponent<CountingBehaviour>().counter = counter);

        var code = HeadlessHost.Run(HostOptions.Parse(["--headless", "--frames", "7", "--data", TempDir()]), setup);

        Assert.Equal(0, code);
        Assert.Equal(7, counter.frames);
    }

    [Fact]
    public void AHeadlessRunThatHitsAnException_ExitsOne_AndAnUnknownSceneTwo()
    {
        var setup = Setup("boom", scene => new GameObject("Thrower").AddComponent<Thrower>());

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
        overlay.Record(0.02);

        engine.Step(1.0 / 60);
        Assert.Empty(render.Recording!.OverlayCalls);
        overlay.Visible = true;
        engine.Step(1.0 / 60);
        Assert.Contains(render.Recording.OverlayCalls, c => c.StartsWith("text ", StringComparison.Ordinal) && c.Contains(" ms ", StringComparison.Ordinal));
    }

    private static HostSetup Setup(string scene, Action<Scene> build) =>
        new() { RegisterScenes = e => e.Scenes.Register(scene, build), DefaultScene = scene };

    private string TempDir() => Path.Combine(data.Path, Guid.NewGuid().ToString("N"));

    private sealed class FrameCounter
    {
        public int frames;
    }

    private sealed class CountingBehaviour : Behaviour
    {
        public FrameCounter? counter;

        protected override void Update() => counter!.frames++;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
