/*
 * Drives a TestEngine frame by frame and checks what the static Engine.Time reports between
 * frames, in Awake and inside fixed steps. A test sets the time scale or fixed step, advances by a
 * given number of seconds, then reads the clock. Two small behaviours record what code running
 * inside the engine sees, since those values are gone once Step returns.
 */
namespace Engine.Tests.Time;

public sealed class TimeTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void GameTime_IsExactlyZeroUntilTheFirstFrame()
    {
        var seen = new GameObject("a").AddComponent<TimeReader>();

        Assert.Equal(0f, Engine.Time.GameTime);
        Assert.Equal(0f, seen.onAwake);
        test.Step(0.1);
        Assert.Equal(0.1f, Engine.Time.GameTime, 5);
    }

    [Fact]
    public void AtTimeScaleZero_GameTimeStands_RealTimeRuns()
    {
        test.Step(0.1);
        Engine.Time.TimeScale = 0;

        // Real time is 0.1 + 10 × 0.1 = 1.1 s, while game time keeps the 0.1 s from before the
        // scale became zero.
        test.Steps(10, 0.1);

        Assert.Equal(0.1f, Engine.Time.GameTime, 5);
        Assert.Equal(0f, Engine.Time.DeltaTime);
        Assert.Equal(0.1f, Engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(1.1f, Engine.Time.RealtimeSinceStartup, 4);
        Assert.Equal(1.1f, Engine.Time.UnscaledTime, 4);
    }

    [Fact]
    public void TimeScale_ScalesFrameTimeAndFixedSteps()
    {
        Engine.Time.TimeScale = 0.5f;
        var counter = new GameObject("a").AddComponent<FixedCounter>();
        test.Step();

        // Ten frames of 0.08 s at half scale give 0.4 s of game time, which is 20 fixed steps of
        // 0.02 s.
        test.Steps(10, 0.08);

        Assert.Equal(0.04f, Engine.Time.DeltaTime, 5);
        Assert.Equal(20, counter.fixedSteps);
    }

    [Fact]
    public void InsideAFixedStep_FrameTimeIsTheFixedStep_AndGameTimeTheFixedTime()
    {
        var reader = new GameObject("a").AddComponent<FixedCounter>();
        test.Step();
        Engine.Time.FixedDeltaTime = 0.01f;

        test.Step(0.035);

        Assert.Equal(0.01f, reader.deltaInFixed, 5);
        Assert.True(reader.inFixed);
        // The recorder keeps the last fixed step's values, so its game time must equal the fixed
        // time left after the frame.
        Assert.Equal(Engine.Time.FixedTime, reader.gameTimeInFixed, 5);
        Assert.Equal(0.035f, Engine.Time.DeltaTime, 5);
        Assert.False(Engine.Time.InFixedStep);
    }

    [Fact]
    public void ALongFrame_IsClamped_SoFixedStepsStayBounded()
    {
        var counter = new GameObject("a").AddComponent<FixedCounter>();
        test.Step();

        test.Step(10);

        Assert.Equal((float)EngineClock.MaximumDeltaTime, Engine.Time.DeltaTime, 5);
        // The clamp limits game time and so the step count, while real time below still gains the
        // full 10 s.
        Assert.InRange(counter.fixedSteps, 16, 17);
        Assert.Equal(10f + (float)TestEngine.Frame, Engine.Time.RealtimeSinceStartup, 3);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void TimeScale_RefusesNegativeOrNaN(float value)
    {
        // NaN compares false with any number, so a plain test for less than zero would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Time.TimeScale = value);
    }

    [Fact]
    public void DeviceClock_FollowsTheClockSource()
    {
        var utc = new DateTime(2030, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        test.Clock.SetUtcNow(utc);
        test.Step(2);

        Assert.Equal(utc.AddSeconds(2), Engine.Time.DeviceUtcNow);
        Assert.Equal(DateTimeKind.Local, Engine.Time.DeviceNow.Kind);
    }

    public sealed class TimeReader : Behaviour
    {
        /// <summary>
        /// Starts at -1 so that a recorded zero proves Awake ran.
        /// </summary>
        public float onAwake = -1;

        protected override void Awake() => onAwake = global::Engine.Time.GameTime;
    }

    public sealed class FixedCounter : Behaviour
    {
        public int fixedSteps;
        public float deltaInFixed;
        public float gameTimeInFixed;
        public bool inFixed;

        protected override void FixedUpdate()
        {
            fixedSteps++;
            deltaInFixed = global::Engine.Time.DeltaTime;
            gameTimeInFixed = global::Engine.Time.GameTime;
            inFixed = global::Engine.Time.InFixedStep;
        }
    }
}
