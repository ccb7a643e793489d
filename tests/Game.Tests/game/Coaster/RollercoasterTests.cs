/*
 * Checks the coaster from seating to crash: how many passengers and carts a level gives, where the
 * carts stand, how speed follows the slope, and how carts and passengers are thrown off at the end
 * of the track. The tests create the track builder first, then the manager, then the coaster, and
 * step once so that the coaster has filled and placed itself before anything is read.
 * EnterGameplay then starts the ride. Randomly varied throws are checked against bounds, not exact
 * values.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Coaster;

public sealed class RollercoasterTests : IDisposable
{
    private const double Frame = 0.02;
    private readonly EngineHarness host = new(Frame);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The columns are level, front seats, seats per further cart, cart limit, then expected
    /// passengers and carts. Passengers are level + 1, capped by the capacity: level 9 asks for 10,
    /// but 2 + 2 x 3 = 8 seats fit in three carts.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 10, 1, 1)]
    [InlineData(1, 2, 2, 10, 2, 1)]
    [InlineData(2, 2, 2, 10, 3, 2)]
    [InlineData(4, 1, 4, 10, 5, 2)]
    [InlineData(9, 2, 3, 3, 8, 3)]
    [InlineData(20, 1, 1, 4, 4, 4)]
    public void TheStart_FillsUpToThePassengerLevel_WithinTheCapacity(int level, int frontSeats, int regularSeats, int maxCarts, int passengers, int carts)
    {
        CoasterFixture.Builder(RideFixture.Straight());
        CoasterFixture.Manager(passengers: level);
        var coaster = RideFixture.Coaster(frontSeats, regularSeats, maxCarts);
        host.Step();

        Assert.Equal(passengers, coaster.numPassengers);
        Assert.Equal(carts, coaster.numCarts);
        // Seats are filled in order from the front cart backwards. The seats left over keep their
        // passenger objects, but inactive.
        Assert.Equal(coaster.carts.SelectMany(c => c.passengerPlaces).Take(passengers), coaster.passengers);
        Assert.All(coaster.passengers, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.All(coaster.carts.SelectMany(c => c.passengerPlaces).Skip(passengers), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ABoughtPassengerLevel_SeatsOneMoreAtOnce_AndALowerLevelRemovesNobody()
    {
        CoasterFixture.Builder(RideFixture.Straight());
        var manager = CoasterFixture.Manager(passengers: 1);
        var coaster = RideFixture.Coaster();
        host.Step();

        manager.numPassengersUpgrade!.LevelUp(1);
        // Read without a step in between, since the purchase has to take effect at once. The third
        // passenger no longer fits the two front seats, so a second cart is added.
        Assert.Equal((3, 2), (coaster.numPassengers, coaster.numCarts));

        manager.numPassengersUpgrade.ResetLevel();
        Assert.Equal((3, 2), (coaster.numPassengers, coaster.numCarts));
    }

    [Fact]
    public void AfterAReset_TheCartsStandBehindOneAnother_ByTheirOwnGaps()
    {
        var builder = CoasterFixture.Builder(RideFixture.Straight());
        CoasterFixture.Manager(passengers: 2);
        var coaster = RideFixture.Coaster(frontSeats: 1, regularSeats: 1, gaps: [2]);
        host.Step();

        Assert.Equal(3.5f, coaster.distanceAlongSpline, 4);
        var start = builder.masterTrackSpline!.ControlPoints[0].Position;
        // A gap belongs to the cart in front: the front cart's 2 separates 3.5 from 1.5, and the
        // next cart's default 1 separates 1.5 from 0.5. The coaster's own distance is that of its
        // front cart.
        float[] expected = [3.5f, 1.5f, 0.5f];
        for (var i = 0; i < 3; i++)
        {
            var at = coaster.carts[i].Transform;
            Assert.Equal(start + new Vector3(0, 0, expected[i]), at.Position, new VectorComparer(1e-3f));
            Assert.Equal(Vector3.UnitZ, at.Forward, new VectorComparer(1e-4f));
        }
    }

    /// <summary>
    /// Every row equals 1 - z for a unit direction: 0 straight ahead, 1 for straight up, down or
    /// sideways, 2 backwards, and 1 - 0.7071 = 0.2929 for 45 degrees down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(0, -1, 0, 1)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 0, -1, 2)]
    [InlineData(0, -0.70710677f, 0.70710677f, 0.29289323f)]
    public void TheSlopeTerm_GrowsWithEveryTurnAwayFromTheForwardAxis(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Rollercoaster.SlopeTerm(new Vector3(x, y, z)), 5);

    [Fact]
    public void OnALevelTrack_TheSpeedStaysTwo_AndTheRideAdvancesTwoMetresASecond()
    {
        CoasterFixture.Builder(RideFixture.Straight());
        CoasterFixture.Manager();
        var coaster = RideFixture.Coaster();
        host.Step();
        var start = coaster.distanceAlongSpline;

        GameEvents.EnterGameplay();
        // 50 frames of 0.02 s make one second. The slope term is 0 on a level track, so the speed
        // is compared exactly.
        host.StepFrames(50);

        Assert.Equal(2f, coaster.speed);
        Assert.Equal(start + 2, coaster.distanceAlongSpline, 3);
        Assert.False(coaster.isCrashed);
    }

    [Fact]
    public void Downhill_TheSpeedNeverFalls_AndTheCoasterCrashesPastTheEnd()
    {
        CoasterFixture.Builder(RideFixture.Downhill());
        CoasterFixture.Manager(passengers: 3);
        var coaster = RideFixture.Coaster();
        host.Step();
        GameEvents.EnterGameplay();

        var speeds = new List<float>();
        for (var i = 0; i < 500 && !coaster.isCrashed; i++)
        {
            host.Step();
            speeds.Add(coaster.speed);
        }

        Assert.True(coaster.isCrashed);
        // Guards the order check below, which a constant speed would pass too. That check compares
        // the speeds with their sorted copy, so equal neighbours are allowed but no drop is.
        Assert.True(speeds[^1] > 2);
        Assert.Equal(speeds.Order(), speeds);
    }

    [Fact]
    public void TheCrash_LaunchesCartsATenthApart_AndEachCartsPassengersATenthLater_AfterOneCrashNotice()
    {
        CoasterFixture.Builder(RideFixture.Straight());
        CoasterFixture.Manager(passengers: 2);
        var coaster = RideFixture.Coaster(frontSeats: 1, regularSeats: 1);
        var crashes = 0;
        coaster.onCrash += () => crashes++;
        host.Step();
        GameEvents.EnterGameplay();

        // One frame carries every cart far past the end.
        coaster.speed = 2000;
        host.Step();
        Assert.True(coaster.isCrashed);
        var crashedAt = Time.GameTime;
        Assert.All(coaster.carts, c => Assert.Equal(new Vector3(0, 1, 0), c.Transform.Position, new VectorComparer(1e-3f)));

        var launched = new float?[3];
        var ejected = new float?[3];
        for (var frame = 0; frame < 30; frame++)
        {
            for (var i = 0; i < 3; i++)
            {
                var cart = coaster.carts[i];
                // The ??= keeps the first frame in which the condition held; later passes leave
                // the time alone. A cart counts as launched once it is on the crashed layer and
                // its body is no longer kinematic, a passenger as ejected once it has no parent.
                launched[i] ??= cart.GameObject.Layer == RollercoasterCart.CrashedLayer && !cart.body!.IsKinematic ? Time.GameTime : null;
                ejected[i] ??= cart.passengers[0].Transform.Parent == null ? Time.GameTime : null;
            }

            host.Step();
        }

        Assert.Equal(1, crashes);
        for (var i = 0; i < 3; i++)
        {
            // Cart i starts i x 0.1 s after the crash with up to one frame of delay, so cart 2
            // between 0.20 and 0.22 s. The passengers follow their own cart's launch by 0.1 s
            // within the same margin.
            Assert.InRange(launched[i]!.Value - crashedAt, (i * 0.1f) - 1e-4f, (i * 0.1f) + (float)Frame + 1e-4f);
            Assert.InRange(ejected[i]!.Value - launched[i]!.Value, 0.1f - 1e-4f, 0.1f + (float)Frame + 1e-4f);
        }

        // The first cart has no delay of its own and launches exactly one frame after the crash.
        Assert.Equal(0f, launched[0]!.Value - crashedAt - (float)Frame, 4);
    }

    [Fact]
    public void TheLaunchAndTheEject_ThrowWithinTheirBounds()
    {
        CoasterFixture.Builder(RideFixture.Straight());
        CoasterFixture.Manager(passengers: 1);
        var coaster = RideFixture.Coaster(frontSeats: 2);
        host.Step();
        GameEvents.EnterGameplay();
        // 0.01 m before the end of the 30 m track: at speed 2 the next frame covers 0.04 m and
        // causes the crash.
        coaster.distanceAlongSpline = 29.99f;

        var cart = coaster.carts[0];
        StepUntil(() => !cart.body!.IsKinematic);
        var launch = cart.body!.Velocity;
        // The expected vector borrows the measured Y, so this line tests X and Z; the varying
        // upward part is checked on its own below.
        Assert.Equal(new Vector3(0, launch.Y, 2 * 0.02f), launch, new VectorComparer(1e-4f));
        Assert.InRange(launch.Y, 5, 10);
        Assert.InRange(Vector3.Distance(cart.body.AngularVelocity, new Vector3(8, 0, 0)), 0, 2);
        Assert.Equal(RollercoasterCart.CrashedLayer, cart.cartCollider!.GameObject.Layer);

        StepUntil(() => cart.passengers[0].Transform.Parent == null);
        foreach (var passenger in cart.passengers)
        {
            var v = passenger.hips!.Velocity;
            // Recovers the random factor of this passenger from its forward speed, since speed 2 x
            // 0.5 x factor gives Z. The upward speed uses the same factor: with Z at 1.1 the
            // factor is 1.1 and Y lies between 5.5 and 7.7.
            var a = v.Z / (2 * 0.5f);
            Assert.InRange(a, 0.8f, 1.2f);
            Assert.InRange(v.Y / a, 5 - 1e-3f, 7 + 1e-3f);
            Assert.Equal(0f, v.X, 4);
            Assert.InRange(passenger.hips.AngularVelocity.Length(), 0, 15 * 10 * 1.2f);
            Assert.False(passenger.hips.IsKinematic);
            Assert.False(passenger.animator!.Enabled);
        }
    }

    [Fact]
    public void AResetDuringTheRide_StopsItAndPutsTheCoasterBackAtTheStart()
    {
        CoasterFixture.Builder(RideFixture.Straight());
        CoasterFixture.Manager();
        var coaster = RideFixture.Coaster();
        host.Step();
        var start = coaster.carts[0].Transform.Position;
        GameEvents.EnterGameplay();
        coaster.speed = 5;
        // 20 frames at speed 5 carry the coaster 2 m along, so returning to the start is a real
        // move. The five frames after the reset would reveal a ride still running.
        host.StepFrames(20);

        GameEvents.EnterReset();
        host.StepFrames(5);

        Assert.Equal(2f, coaster.speed);
        Assert.Equal(start, coaster.carts[0].Transform.Position, new VectorComparer(1e-4f));
    }

    private void StepUntil(Func<bool> done)
    {
        // Tests the condition before each step, so nothing is stepped if it already holds, and the
        // caller reads the state of the first frame in which it does. Gives up after 100 frames,
        // and the assertion below then fails.
        for (var i = 0; i < 100 && !done(); i++)
        {
            host.Step();
        }

        Assert.True(done());
    }
}
