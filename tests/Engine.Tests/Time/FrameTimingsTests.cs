/*
 * Checks how a frame's time is divided among its stages, and how the overlay shows the result. The
 * engine runs on a manual clock, so a stage takes exactly as long as something advances that clock
 * during it. ClockMover does this from the module hooks and LateMover from a behaviour's
 * LateUpdate, each by a known amount that the test then expects under the matching stage.
 */
namespace Engine.Tests.Time;

public sealed class FrameTimingsTests : IDisposable
{
    private const double HostWait = 0.064;

    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void EachStage_GetsTheClockTimeSpentInIt_AndTheStagesAddUpToTheFrame()
    {
        var mover = new ClockMover(test.Clock);
        test.Engine.AddModule(mover);
        new GameObject("late").AddComponent<LateMover>().clock = test.Clock;
        // A first frame has to end before there is a wait to measure, so the checks below concern
        // the second frame.
        test.Step();
        var firstEnd = test.Clock.RealTime;
        // Drops the steps of the first frame, leaving only those of the measured one.
        mover.fixedSteps = 0;

        test.Clock.Advance(HostWait);
        test.Step(0.05);

        var timings = test.Engine.FrameTimings;
        // With no fixed step the comparison for that stage would pass as 0 equals 0.
        Assert.True(mover.fixedSteps > 0);
        // The wait covers the 0.064 s advanced by hand and the 0.05 s of the step, 0.114 s in all.
        Assert.Equal(HostWait + 0.05, timings[FrameStage.Wait], 9);
        Assert.Equal(ClockMover.Input, timings[FrameStage.Input], 9);
        Assert.Equal(ClockMover.FixedStep * mover.fixedSteps, timings[FrameStage.FixedSteps], 9);
        Assert.Equal(ClockMover.Update, timings[FrameStage.Update], 9);
        Assert.Equal(LateMover.Late, timings[FrameStage.LateUpdate], 9);
        Assert.Equal(ClockMover.Draw, timings[FrameStage.Draw], 9);
        Assert.Equal(ClockMover.End, timings[FrameStage.FrameEnd], 9);
        Assert.Equal(test.Clock.RealTime - firstEnd, timings.Total, 9);
    }

    [Fact]
    public void AHeadlessFrame_OnlyWaits_ForItsOwnLength_AndTheFirstHasNoWait()
    {
        test.Step(0.03);
        Assert.Equal(0, test.Engine.FrameTimings.Total);

        test.Steps(3, 0.03);

        Assert.Equal(0.03, test.Engine.FrameTimings[FrameStage.Wait], 9);
        // Nothing moves the clock inside the stages here, so the total is the wait alone.
        Assert.Equal(0.03, test.Engine.FrameTimings.Total, 9);
    }

    [Fact]
    public void TheFrameTimeOverlay_ShowsTheStagesInFrameOrder()
    {
        var overlay = new FrameTimeOverlay { Visible = true };
        test.Engine.Module<RenderModule>().AddOverlay(overlay);
        // The second frame is needed because the first has no wait to show.
        test.Steps(2);

        // Long enough for the smoothed values to settle on the frame's.
        for (var i = 0; i < 300; i++)
        {
            // Feeds the same timings straight to the overlay without running frames.
            overlay.Record(1.0 / 60, test.Engine.FrameTimings);
        }

        test.Step();

        var drawn = test.Engine.Module<RenderModule>().Recording!.OverlayCalls;
        var stages = Assert.Single(drawn, c => c.Contains("wait ", StringComparison.Ordinal));
        string[] order = ["wait", "input", "fixed", "update", "late", "draw", "end"];
        var places = order.Select(label => stages.IndexOf(label + " ", StringComparison.Ordinal)).ToList();
        // Comes before the order check, which a missing first label would pass, since its -1 sorts
        // in front.
        Assert.DoesNotContain(-1, places);
        Assert.Equal(places.Order(), places);
        // 1/60 s is 16.67 ms, shown with one decimal.
        Assert.Contains("wait 16.7", stages, StringComparison.Ordinal);
    }

    /// <summary>Moves the manual clock by a different amount in each module stage, as slow work there would.</summary>
    private sealed class ClockMover(ManualClockSource clock) : EngineModule
    {
        /// <summary>
        /// The amounts double from stage to stage, with 0.008 in LateMover and 0.064 in HostWait,
        /// so time booked to the wrong stage shows up as a wrong value.
        /// </summary>
        public const double Input = 0.001;
        public const double FixedStep = 0.002;
        public const double Update = 0.004;
        public const double Draw = 0.016;
        public const double End = 0.032;

        public int fixedSteps;

        protected internal override void OnInput() => clock.Advance(Input);

        protected internal override void OnFixedStep(float deltaTime)
        {
            // How many fixed steps a frame runs depends on its length, so they are counted, not
            // assumed.
            fixedSteps++;
            clock.Advance(FixedStep);
        }

        /// <summary>
        /// Time spent in this hook must count as Update, not LateUpdate.
        /// </summary>
        protected internal override void OnAfterUpdate() => clock.Advance(Update);

        protected internal override void OnRender() => clock.Advance(Draw);

        protected internal override void OnFrameEnd() => clock.Advance(End);
    }

    private sealed class LateMover : Behaviour
    {
        public const double Late = 0.008;

        public ManualClockSource? clock;

        protected override void LateUpdate() => clock!.Advance(Late);
    }
}
