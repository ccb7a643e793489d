/*
 * Checks that GameManager takes the game from INIT to the menu exactly once, as soon as the local
 * player's animation is set, and that a missing player is reported. The constructor counts resets,
 * so entering the menu twice would be noticed.
 */
using Engine;
using Game.Tests.World.Characters;

namespace Game.Tests.Game.State;

public sealed class GameManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private int resets;

    public GameManagerTests() => GameEvents.onReset += () => resets++;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The player and the manager are created in either order, so neither may rely on the other
    /// being awake already.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGame_EntersTheMenuOnce_WhenThePlayersAnimationIsSet_WhicheverWakesFirst(bool managerFirst)
    {
        if (managerFirst)
        {
            new GameObject("Game Manager").AddComponent<GameManager>();
            CharacterFixture.Player(setUp: p => p.useCurrencyInventoryModule = false);
        }
        else
        {
            CharacterFixture.Player(setUp: p => p.useCurrencyInventoryModule = false);
            new GameObject("Game Manager").AddComponent<GameManager>();
        }

        // Waking alone must not leave INIT; the change comes with the frames stepped next.
        Assert.Equal(GameEvents.State.INIT, GameEvents.state);
        host.StepFrames(3);

        Assert.Equal((GameEvents.State.MENU, 1), (GameEvents.state, resets));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WithoutAPlayer_AnErrorIsLogged_AndTheStateIsLeftToTheRestOfTheStart()
    {
        new GameObject("Game Manager").AddComponent<GameManager>();

        host.StepFrames(2);

        // Without a player the manager logs an error and does not enter the menu by itself.
        Assert.Equal((GameEvents.State.INIT, 0), (GameEvents.state, resets));
        Assert.Contains(host.Errors, e => e.Contains("no local player", StringComparison.Ordinal));
    }
}
