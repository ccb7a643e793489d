using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// The local player: registers itself when it wakes, runs the actions waiting for it before its first frame, respawns
/// after its death animation, and saves its entity when the app quits, pauses or loses focus.
/// </summary>
/// <remarks>
/// Main thread only. The player that woke last is the local player; it is never cleared, and a destroyed one reads as
/// nothing. Kept per engine.
/// </remarks>
public abstract class BasePlayerCharacter : GameCharacter
{
    private static readonly EngineLocal<BasePlayerCharacter?> _localPlayer = new();
    private static readonly EngineLocal<List<Action>> _waiting = new(static () => []);

    /// <summary>Optional marker shown while the player is frozen.</summary>
    public GameObject? frozenMarker;

    /// <summary>Where <see cref="Respawn"/> puts the player; its position when it woke.</summary>
    [NonSerialized]
    public Vector3 spawnPosition;

    /// <summary>The player that woke last.</summary>
    public static BasePlayerCharacter? localPlayer
    {
        get
        {
            var player = _localPlayer.Value;
            return player != null ? player : null;
        }

        set => _localPlayer.Value = value;
    }

    /// <summary>Actions waiting for the local player, run by its first-frame step.</summary>
    public static List<Action> _DoWhenLocalPlayerExists => _waiting.Value;

    /// <summary>
    /// Runs the action now when the local player exists, else at the first-frame step of the next player to wake.
    /// With no player ever waking it waits for good.
    /// </summary>
    public static void DoWhenLocalPlayerExists(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (localPlayer != null)
        {
            action();
            return;
        }

        _DoWhenLocalPlayerExists.Add(action);
    }

    /// <summary>Back at the spawn position with the base health, when dead; a living player is left alone.</summary>
    public virtual void Respawn()
    {
        if (health == null || !health.isDead)
        {
            return;
        }

        Teleport(spawnPosition);

        // The base health, not the maximum from the stats: the next stat change refills it.
        health.SetHealth(baseHealth);
    }

    public override void OnDeath() => PlayAnimation("Death", Respawn);

    public override void SetFrozen(bool frozen, Vector3? lookAtWorldPosition = null)
    {
        base.SetFrozen(frozen, lookAtWorldPosition);
        if (frozenMarker != null)
        {
            frozenMarker.SetActive(frozen);
        }
    }

    /// <summary>Faces along the horizontal direction to the point; facing its own place resets the turn.</summary>
    public override void LookAt(Vector3 target)
    {
        var position = Transform.Position;
        var direction = new Vector3(target.X - position.X, 0f, target.Z - position.Z).NormalizedOrZero();
        Transform.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
    }

    public override void Teleport(Vector3 pos) => Transform.Position = pos;

    protected override void OnWake()
    {
        localPlayer = this;
        spawnPosition = Transform.Position;
        base.OnWake();
    }

    /// <summary>
    /// The character's first-frame step, then the scene's resource list (inactive too) is handed the player's resources,
    /// then the actions that waited for the player run; also when the animation was missing.
    /// </summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        var resourceList = FindObjectOfType<UIResourceInventoryDisplay>(true);
        if (resourceList != null)
        {
            resourceList.SetInventory(resourceInventory);
        }

        RunQueued(_DoWhenLocalPlayerExists, this);
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Save();
        }
    }

    /// <summary>Nothing of its own; subclasses extend it.</summary>
    protected override void Update()
    {
    }
}
