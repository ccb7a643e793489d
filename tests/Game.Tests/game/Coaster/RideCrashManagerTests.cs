/*
 * Checks what happens between a crash and the end of the level: the crash manager follows the
 * landed passengers until its smoothed speed has died down, then works out distance and payout,
 * shows the flag and completes the level. Landed builds a crashed ride without driving it there,
 * and SettleTime steps the engine until the following stops and returns the game time from which
 * later delays are measured. The results are static members of RideCrashManager, so they are read
 * from the type, while camera state, targets and flag belong to the instance.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Coaster;

public sealed class RideCrashManagerTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly EngineHarness host = new(Frame);
    /// <summary>
    /// Filled by the constructor's subscription, so comparing the whole list checks how often the
    /// level completed as well as how it ended.
    /// </summary>
    private readonly List<GameEvents.FinishState> completions = [];

    public RideCrashManagerTests() => GameEvents.onLevelComplete += completions.Add;

    public void Dispose() => host.Dispose();

    [Fact]
    public void StillBodies_SettleOnTheFrameTheSmoothedSpeedFallsBelowATenth()
    {
        var ride = Landed(3, [5, 6, 7]);

        // From 15, each frame of 0.02 s keeps 0.9 of it: 15 x 0.9^n first falls below 0.1 at n = 48.
        host.StepFrames(47);
        // About 0.106 is left after 47 frames and 0.095 after 48, so the checks on both sides of
        // the next step pin the exact frame.
        Assert.True(ride.Crash.isCameraActive);
        host.Step();

        Assert.False(ride.Crash.isCameraActive);
        Assert.Empty(ride.Crash.targets);
        Assert.Contains("Camera finished following", host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void AStoppedClock_NeverSettlesTheRide_NorMakesItsSpeedNaN()
    {
        var ride = Landed(1, [5]);
        // With the scale at 0 no game time passes, so a speed computed as distance over time would
        // divide zero by zero. The smoothed speed has to keep its start value exactly.
        Time.TimeScale = 0;
        host.StepFrames(200);

        Assert.True(ride.Crash.isCameraActive);
        Assert.Equal(RideCrashManager.StartSpeed, ride.Crash.smoothedVelocity);

        Time.TimeScale = 1;
        // The full 48 frames are needed again, which shows that the 200 stopped frames contributed
        // nothing to the decay.
        host.StepFrames(48);
        Assert.False(ride.Crash.isCameraActive);
    }

    [Fact]
    public void TheCrash_FollowsTheCentreOfThePassengersOnTheGround()
    {
        // The manager is left where it was created, so a single step has to bring it to the mean
        // z, (4 + 10) / 2 = 7. The hips lie at height 0.25, yet the expected height is 0.
        var ride = Landed(2, [4, 10], placeManager: false);
        host.Step();

        Assert.Equal(new Vector3(0, 0, 7), ride.Crash.Transform.Position, new VectorComparer(1e-4f));
        Assert.Equal(2, ride.Crash.targets.Count);
    }

    [Theory]
    [InlineData(new float[] { 20 }, 1.0f)]
    [InlineData(new float[] { 20, 24 }, 2.0f)]
    [InlineData(new float[] { 20, 30 }, 3.0f)]
    [InlineData(new float[] { 20, 40 }, 3.0f)]
    public void TheLevel_CompletesWithWin_AfterTheSweepOrTheThreeSecondTimer(float[] zs, float seconds)
    {
        var ride = Landed(zs.Length, zs);
        var settledAt = SettleTime(ride);
        var sweep = RideCrashManager.SweepTime(new Vector3(0, 0, zs.Min()), new Vector3(0, 0, zs.Max()));

        // Brackets the completion within two frames on either side: for the 1.0 s row, nothing by
        // 0.96 s and one win by 1.04 s. Gaps of 10 and 20 both give 3 s, where the timer decides.
        host.StepUntilGameTime(settledAt + seconds - (2 * Frame));
        Assert.Empty(completions);
        host.StepUntilGameTime(settledAt + seconds + (2 * Frame));
        Assert.Equal([GameEvents.FinishState.WIN], completions);

        // Runs on to the end of the sweep, which starts 0.5 s after settling. The end of the sweep
        // must not complete the level a second time, and it leaves the manager at the nearest
        // passenger.
        host.StepUntilGameTime(settledAt + 0.5f + sweep + (2 * Frame));
        Assert.Equal([GameEvents.FinishState.WIN], completions);
        Assert.Equal(new Vector3(0, 0, zs.Min()), ride.Crash.Transform.Position, new VectorComparer(1e-3f));
    }

    [Fact]
    public void TheFarthestLandedPassenger_IsMeasuredAndPaid_ByEveryPassengerAndTheIncome()
    {
        var ride = Landed(4, [30, 41.6f, 35, 90]);
        var fallen = ride.Coaster.passengers.Last();
        // The passenger at z 90 is taken out of the distance but still counts among the four
        // fatalities. The farthest is then 41.6, which is rounded to 42 for distance, label and
        // payout (1.5 x 42 x 4 = 252), while the flag stands at the unrounded 41.6.
        fallen.isDisabled = true;
        SettleTime(ride);

        Assert.Equal(4, RideCrashManager.fatalities);
        Assert.Equal(42f, RideCrashManager.farthestDistance);
        Assert.Equal(1.5 * 42 * 4, RideCrashManager.moneyEarned);
        var flag = ride.Crash.distanceFlag!;
        Assert.True(flag.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 41.6f), flag.Transform.Position, new VectorComparer(1e-4f));
        Assert.Equal("42m", flag.GetComponentInChildren<TextMesh>()!.Text);

        GameEvents.EnterReset();
        Assert.False(flag.ActiveSelf);
        Assert.Equal(42f, RideCrashManager.farthestDistance);
    }

    [Fact]
    public void WhenEveryPassengerFellOut_TheRideEndsWithNoDistance_NoFlag_AndAWin()
    {
        var ride = Landed(2, [30, 40]);
        foreach (var passenger in ride.Coaster.passengers)
        {
            passenger.isDisabled = true;
        }

        SettleTime(ride);

        // The win is already there when the following stops: with nobody to measure, no sweep or
        // timer is waited for.
        Assert.Equal([GameEvents.FinishState.WIN], completions);
        Assert.Equal((2, 0f, 0.0), (RideCrashManager.fatalities, RideCrashManager.farthestDistance, RideCrashManager.moneyEarned));
        Assert.False(ride.Crash.distanceFlag!.ActiveSelf);
    }

    /// <summary>
    /// The products before rounding are 189, 2.5, 3.5, 12.5 and -12. The halves go to the even
    /// neighbours 2, 4 and 12, and the negative one is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1.5, 42, 3, 189)]
    [InlineData(0.5, 5, 1, 2)]
    [InlineData(0.5, 7, 1, 4)]
    [InlineData(1.25, 10, 1, 12)]
    [InlineData(2, -3, 2, 0)]
    public void ThePayout_RoundsHalvesToEven_AndIsNeverNegative(double income, float distance, int passengers, double money) =>
        Assert.Equal(money, RideCrashManager.Payout(income, distance, passengers));

    [Fact]
    public void AReset_StopsTheFollowing_HidesTheFlag_AndTakesTheGoreBack()
    {
        var ride = Landed(1, [5]);
        ride.Crash.distanceFlag!.SetActive(true);
        FXManager.MakeGore(Vector3.Zero, Vector3.UnitY);
        host.Step();

        GameEvents.EnterReset();
        // 100 frames are 2 s, longer than the 0.96 s of settling plus the 1 s a lone passenger's
        // win takes, so a sequence that survived the reset would show up in completions.
        host.StepFrames(100);

        Assert.False(ride.Crash.isCameraActive);
        Assert.Empty(ride.Crash.targets);
        Assert.False(ride.Crash.distanceFlag.ActiveSelf);
        Assert.Empty(ride.Effects.spawnedGore);
        Assert.Empty(completions);
    }

    /// <summary>A crashed ride whose passengers lie still on the ground at the given z, the manager already at their centre.</summary>
    private RideFixture.Ride Landed(int passengers, float[] zs, bool placeManager = true)
    {
        // The argument is an upgrade level, and level 0 already seats one passenger, hence one
        // less than the wanted count. The step after it lets the coaster fill its seats before
        // they are read.
        var ride = RideFixture.Scene(RideFixture.Straight(), passengers: passengers - 1);
        host.Step();
        GameEvents.EnterGameplay();
        ride.Coaster.isCrashed = true;
        var riders = ride.Coaster.passengers.ToList();
        Assert.Equal(passengers, riders.Count);
        for (var i = 0; i < riders.Count; i++)
        {
            // 0.25 is half the height of the hips box, so the box rests on height 0. Needs one z
            // for each rider, in seating order.
            riders[i].hips!.Transform.Position = new Vector3(0, 0.25f, zs[i]);
        }

        if (placeManager)
        {
            // Starting at the centre leaves the manager no distance to cover, so its smoothed
            // speed does nothing but decay from the start value.
            ride.Crash.Transform.Position = new Vector3(0, 0, zs.Average());
        }

        ride.Crash.OnCrash();
        return ride;
    }

    private float SettleTime(RideFixture.Ride ride)
    {
        // The limit of 500 frames, 10 s of game time, turns a ride that does not settle into a
        // failed assertion instead of an endless loop.
        for (var i = 0; i < 500 && ride.Crash.isCameraActive; i++)
        {
            host.Step();
        }

        Assert.False(ride.Crash.isCameraActive);
        return Time.GameTime;
    }
}
