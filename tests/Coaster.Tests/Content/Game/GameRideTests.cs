/*
 * Plays whole rides headlessly through SceneHarness and checks what the crash leaves behind. Ride
 * starts the game, steps it frame by frame until the level completes, and returns a RideSeen that
 * gathers what was observed along the way. The tests then read that record together with the
 * static game state, so those reads have to happen while the harness is still alive. A further
 * test checks cart dimensions without riding.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content.Game;

public class GameRideTests
{
    /// <summary>About 40 s of game time: the Meadow ride crashes after a few seconds and settles well before.</summary>
    private const int MaxFrames = 60 * 40;

    [Fact]
    public void ATap_LaunchesTheCarts_EjectsWoundsAndGores_ThenWinsAndCleansUp()
    {
        using var test = new SceneHarness(GameScene.Name, seed: 3, consented: true);
        var ride = Ride(test);

        Assert.True(ride.Launched, "the carts never left the track");
        Assert.True(ride.Ejected, "no passenger was thrown out");
        Assert.True(ride.Wounded, "nobody bled");
        Assert.True(ride.MostGore > 0, "no gore was pooled");
        // The list must hold exactly one WIN: a second completion event would fail this as surely
        // as a different result.
        Assert.Equal([GameEvents.FinishState.WIN], ride.Finishes);
        Assert.True(RideCrashManager.farthestDistance > 0);

        // ToList takes a snapshot, because the reset empties the live collection and the pieces
        // must still be reachable to check that they were deactivated.
        var pooled = FXManager.instance!.spawnedGore.ToList();
        Assert.NotEmpty(pooled);
        GameEvents.EnterReset();
        test.Step();
        Assert.Empty(FXManager.instance!.spawnedGore);
        Assert.All(pooled, piece => Assert.False(piece.ActiveSelf, $"{piece.Name} was not given back to its pool"));
        Assert.All(Rollercoaster.instance!.passengers, p => Assert.True(p.hips!.IsKinematic && !p.isDisabled));
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void OneSeed_GivesOneDistance()
    {
        float Distance()
        {
            using var test = new SceneHarness(GameScene.Name, seed: 11, consented: true);
            Ride(test);
            return RideCrashManager.farthestDistance;
        }

        // Each call builds and disposes its own harness, and the distance is read before disposal.
        // The floats are compared exactly, with no tolerance.
        Assert.Equal(Distance(), Distance());
    }

    [Fact]
    public void TenCarts_FitTheStation()
    {
        using var test = new SceneHarness(GameScene.Name, consented: true);
        test.Step();
        var coaster = Rollercoaster.instance!;
        // A row of n carts has n - 1 gaps, so ten carts would span nine spacings.
        var length = (GameContent.MaxCarts - 1) * GameContent.CartSpacing;
        Assert.True(length < GameLevels.StationLength, $"{length} m of carts on a {GameLevels.StationLength} m station");
        var cart = coaster.frontCartTemplate!;
        var box = (BoxCollider)cart.cartCollider!;
        // Centre height plus half the box's height gives its top face.
        Assert.True(box.Center.Y + (box.Size.Y / 2) < GameContent.SeatHeight, "the cart's collider reaches the seats");
        Assert.Equal(4, cart.GetComponentsInChildren<RollercoasterPassenger>(includeInactive: true).Length);
    }

    /// <summary>Taps start (the start screen's click enters gameplay) and steps until the level completes.</summary>
    private static RideSeen Ride(SceneHarness test)
    {
        test.Step();
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        var seen = new RideSeen();
        GameEvents.onLevelComplete += seen.Finishes.Add;
        GameEvents.EnterGameplay();
        // Stops at completion or after 2400 frames; the state assertion after the loop tells the
        // two apart.
        for (var frame = 0; frame < MaxFrames && GameEvents.state != GameEvents.State.COMPLETE; frame++)
        {
            test.Step();
            var coaster = Rollercoaster.instance!;
            // The flags latch with |= and the gore count keeps its peak, so something seen in a
            // single frame still counts at the end.
            seen.Launched |= coaster.carts.Any(c => !c.GetComponent<Rigidbody>()!.IsKinematic);
            seen.Ejected |= coaster.passengers.Any(p => !p.hips!.IsKinematic);
            seen.Wounded |= coaster.passengers.Any(p => p.hips!.GetComponent<PassengerGore>()!.health < PassengerGore.FullHealth);
            seen.MostGore = Math.Max(seen.MostGore, FXManager.instance!.spawnedGore.Count);
        }

        GameEvents.onLevelComplete -= seen.Finishes.Add;
        Assert.Equal(GameEvents.State.COMPLETE, GameEvents.state);
        return seen;
    }

    private sealed class RideSeen
    {
        public bool Launched;
        public bool Ejected;
        public bool Wounded;
        public int MostGore;
        public List<GameEvents.FinishState> Finishes { get; } = [];
    }
}
