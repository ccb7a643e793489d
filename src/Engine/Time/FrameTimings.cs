namespace Engine;

/// <summary>
/// How long each stage of the last frame took, in seconds of the engine's clock source: the wall clock in a window, the
/// manual clock in headless runs and tests (where only the wait moves, by the frame's length, unless a test moves the
/// clock inside a stage). The stages add up to <see cref="Total"/>, the time from the frame before's end to this one's.
/// </summary>
/// <remarks>Main thread. Written stage by stage during <see cref="GameEngine.Step"/>; read it between frames.</remarks>
public sealed class FrameTimings
{
    private static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    private readonly ClockSource clock;
    private readonly double[] seconds = new double[StageCount];
    private double stageStart;
    private double lastEnd = double.NaN;

    internal FrameTimings(ClockSource clock) => this.clock = clock;

    /// <summary>Seconds the stage took in the last frame; the first frame has no wait.</summary>
    public double this[FrameStage stage] => seconds[(int)stage];

    /// <summary>The last frame's stages together, its wait included.</summary>
    public double Total
    {
        get
        {
            var total = 0.0;
            foreach (var s in seconds)
            {
                total += s;
            }

            return total;
        }
    }

    /// <summary>Called as a frame's work starts: the wait ends here.</summary>
    internal void BeginFrame()
    {
        stageStart = clock.RealTime;
        Array.Clear(seconds);
        seconds[(int)FrameStage.Wait] = double.IsNaN(lastEnd) ? 0 : stageStart - lastEnd;
    }

    /// <summary>Called as <paramref name="stage"/> ends; the next stage starts here.</summary>
    internal void EndStage(FrameStage stage)
    {
        var now = clock.RealTime;
        seconds[(int)stage] = now - stageStart;
        stageStart = now;
    }

    /// <summary>Called as the frame ends, also when it failed part way: the next wait starts here.</summary>
    internal void EndFrame() => lastEnd = clock.RealTime;
}
