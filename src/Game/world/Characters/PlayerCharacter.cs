using Engine;
using Tolm.Core;

/// <summary>The game's player character. Its <see cref="localPlayer"/> is the local player the whole game reads.</summary>
public class PlayerCharacter : BasePlayerCharacter
{
    private static readonly EngineLocal<PlayerCharacter?> _localPlayer = new();

    /// <summary>The player character that woke last; never cleared, and a destroyed one reads as nothing. Kept per engine.</summary>
    public static new PlayerCharacter? localPlayer
    {
        get
        {
            var player = _localPlayer.Value;
            return player != null ? player : null;
        }

        set => _localPlayer.Value = value;
    }

    protected override void OnWake()
    {
        localPlayer = this;
        base.OnWake();
    }
}
