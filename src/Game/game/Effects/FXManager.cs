using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// The game's effects manager: the toolkit's slots plus the death, big blood and sparks effects, the blood splatters
/// and the gore pieces. Splatters and pieces are pooled objects that stay in the scene until <see cref="CleanGore"/>.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public sealed class FXManager : BaseFXManager
{
    private static readonly EngineLocal<FXManager?> _instance = new();

    public PositionEffect deathFX = new();
    public PositionEffect bigBloodFX = new();
    public PositionEffect sparksFX = new();
    public List<PositionEffect> bloodFX = [];
    public List<PositionEffect> goreFX = [];

    /// <summary>The splatters and gore pieces given out since the last clean-up.</summary>
    public readonly List<GameObject> spawnedGore = [];

    // Kept: every reset cleans up, and a set made each time would allocate in that frame.
    private readonly HashSet<GameObject> released = new(ReferenceEqualityComparer.Instance);

    public static new FXManager? instance => _instance.Value;

    public static void MakeDeath(Vector3 position) => Play(static fx => fx.deathFX, position);

    public static void MakeBigBloodExplosion(Vector3 position) => Play(static fx => fx.bigBloodFX, position);

    public static void MakeSparks(Vector3 position) => Play(static fx => fx.sparksFX, position);

    /// <summary>A random gore piece at <paramref name="position"/>, flying off with <paramref name="force"/> and a random spin.</summary>
    public static void MakeGore(Vector3 position, Vector3 force)
    {
        var piece = PlayRandom(static fx => fx.goreFX, position, "gore");
        if (piece == null)
        {
            return;
        }

        var body = piece.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = force;
            body.AngularVelocity = GameRandom.InsideUnitSphere * 10;
        }
    }

    public static void MakeBloodSplatter(Vector3 position) => PlayRandom(static fx => fx.bloodFX, position, "blood");

    /// <summary>Gives every splatter and piece back to its pool.</summary>
    public static void CleanGore()
    {
        var fx = instance;
        if (fx == null)
        {
            return;
        }

        // A pooled object can be given out again once back in its pool, so it may be listed twice; one already back
        // (inactive) or gone must not be given back a second time.
        var released = fx.released;
        released.Clear();
        foreach (var item in fx.spawnedGore)
        {
            if (item != null && item.ActiveSelf && released.Add(item))
            {
                PoolManager.ReleaseObject(item);
            }
        }

        fx.spawnedGore.Clear();
        released.Clear();
    }

    protected override void OnWake()
    {
        base.OnWake();
        _instance.Value = this;
        foreach (var slot in bloodFX)
        {
            slot.Initialize();
        }

        foreach (var slot in goreFX)
        {
            slot.Initialize();
        }

        bigBloodFX.Initialize();
        sparksFX.Initialize();
        deathFX.Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }

    private static void Play(Func<FXManager, PositionEffect> slot, Vector3 position)
    {
        var fx = instance;
        if (fx != null)
        {
            slot(fx).Play(position);
        }
    }

    private static GameObject? PlayRandom(Func<FXManager, List<PositionEffect>> slots, Vector3 position, string what)
    {
        var fx = instance;
        if (fx == null)
        {
            return null;
        }

        var slot = slots(fx).RandomItem();
        if (slot == null)
        {
            Debug.LogError("FXManager: there is no " + what + " effect to play.", fx);
            return null;
        }

        var made = slot.Play(position);
        if (made != null)
        {
            fx.spawnedGore.Add(made);
        }

        return made;
    }
}
