/*
 * Rides the same downhill scene twice with one seed, each time in its own harness, and expects
 * equal distance, money and end state, which Ride returns as plain values.
 */
using Engine;

namespace Game.Tests.Game.Coaster;

public sealed class WholeRideTests
{
    [Fact]
    public void OneSeed_RidesTheSameRide_ToTheSameDistanceAndMoney()
    {
        var first = Ride(seed: 7);
        var second = Ride(seed: 7);

        Assert.Equal(first, second);
        Assert.Equal(GameEvents.State.COMPLETE, first.State);
        Assert.True(first.Distance > 0, $"The ride landed at {first.Distance} m.");
        Assert.Equal(RideCrashManager.Payout(1.5, first.Distance, 4), first.Money);
    }

    private static (float Distance, double Money, GameEvents.State State) Ride(int seed)
    {
        using var host = new EngineHarness(0.02, seed);
        var ride = RideFixture.Scene(RideFixture.Downhill(), passengers: 3);
        RideFixture.Ground();
        host.Step();
        GameEvents.EnterGameplay();
        // The cap stops a ride that never ends; the caller's check for COMPLETE then fails instead
        // of the test hanging.
        for (var i = 0; i < 5000 && GameEvents.state == GameEvents.State.PLAYING; i++)
        {
            host.Step();
        }

        // Three passengers were asked for but four deaths are expected, and the same 4 goes into
        // the payout check.
        Assert.Equal(4, RideCrashManager.fatalities);
        Assert.True(ride.Coaster.isCrashed);
        return (RideCrashManager.farthestDistance, RideCrashManager.moneyEarned, GameEvents.state);
    }
}
