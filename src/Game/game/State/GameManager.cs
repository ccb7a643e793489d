using Engine;

/// <summary>Puts the game into the menu once the local player's character animation is set.</summary>
/// <remarks>Main thread only. The player registers itself when it wakes, so it is known here, before the first frame.</remarks>
public sealed class GameManager : Behaviour
{
    protected override void Start()
    {
        var player = PlayerCharacter.localPlayer;
        if (player == null)
        {
            // The start-up wiring still enters the menu; only the wait for the player is skipped.
            Debug.LogError("GameManager: there is no local player, so the game does not wait for its animation.", this);
            return;
        }

        player.DoWhenCharacterAnimationIsSet(GameEvents.EnterReset);
    }
}
