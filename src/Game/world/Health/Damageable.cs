using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// The health module: health and its maximum as doubles, invincibility, damage and healing, and the events that
/// characters and health bars follow. Health is not saved; its owner sets the maximum and refills it.
/// </summary>
/// <remarks>Main thread only. Events go out after the state has changed, and a dead module dies once.</remarks>
public partial class Damageable : EntityModule
{
    /// <summary>The module's status effects; made with the module and never replaced.</summary>
    [NonSerialized]
    public readonly DamageableAffects affects = new();

    [NonSerialized]
    public Func<Vector3> GetPosition = null!;

    [NonSerialized]
    public Func<Color> GetDamageNumberColor = null!;

    [NonSerialized]
    public Func<Vector3> GetDamageEffectPosition = null!;

    [NonSerialized]
    public Func<Vector3> GetDamageNumberPosition = null!;

    /// <summary>Health reached 0 through <see cref="TakeDamage"/>.</summary>
    public Action? onDeath;

    /// <summary>A heal left health at the maximum.</summary>
    public Action? onFullyHealed;

    /// <summary>Damage was taken: the amount asked (not the amount lost) and the attacker.</summary>
    public Action<double, EngineObject?>? onTakeDamage;

    /// <summary>Health or the maximum changed.</summary>
    public Action? onValueChanged;

    public bool isInvincible;

    [NonSerialized]
    public double health;

    [NonSerialized]
    public double maxHealth;

    /// <summary>Health over the maximum; 1 while the maximum is 0.</summary>
    public float dt => maxHealth == 0 ? 1f : (float)(health / maxHealth);

    public bool isDead => health <= 0;

    public bool isFull => maxHealth == 0 || (float)(health / maxHealth) >= 1f;

    /// <summary>Takes the owner and installs the default places and colour, which the owner may replace.</summary>
    public override void Initialize(Entity entity)
    {
        base.Initialize(entity);
        GetPosition = () => owner.Transform.Position;
        GetDamageNumberColor = static () => new Color(1, 0, 0, 1);
        GetDamageEffectPosition = () => owner.Transform.Position + Vector3.UnitY;
        GetDamageNumberPosition = () => owner.Transform.Position + Vector3.UnitY;
    }

    /// <summary>Sets the maximum and, with <paramref name="alsoSetHP"/>, fills health to it. Health above a lowered maximum stays.</summary>
    public void SetMaxHealth(double max, bool alsoSetHP = true)
    {
        maxHealth = max;
        if (alsoSetHP)
        {
            health = max;
        }

        onValueChanged?.Invoke();
    }

    /// <summary>Sets health within [0, maximum]; raises no death or heal events.</summary>
    public void SetHealth(double amount)
    {
        health = Clamp(amount, 0, maxHealth);
        onValueChanged?.Invoke();
    }

    /// <summary>
    /// Deals damage unless the module is dead or invincible; true when it is dead afterwards. A dead module refuses
    /// further damage until it is healed or its health is set, so it dies once.
    /// </summary>
    public bool TakeDamage(double amount, EngineObject? attacker = null, Damage.Type type = Damage.Type.DEFAULT)
    {
        if (health <= 0 || isInvincible)
        {
            return false;
        }

        health = Clamp(health - amount, 0, maxHealth);
        onValueChanged?.Invoke();
        onTakeDamage?.Invoke(amount, attacker);
        if (health <= 0)
        {
            onDeath?.Invoke();
        }

        return health <= 0;
    }

    /// <summary>Heals within [0, maximum], also a dead module; reports a full heal whenever health is at the maximum afterwards.</summary>
    public void Heal(double amount)
    {
        health = Clamp(health + amount, 0, maxHealth);
        onValueChanged?.Invoke();
        if (health == maxHealth)
        {
            onFullyHealed?.Invoke();
        }
    }

    /// <summary><paramref name="d"/> raised to <paramref name="min"/>, then lowered to <paramref name="max"/>.</summary>
    public static double Clamp(double d, double min, double max) => Math.Min(Math.Max(d, min), max);
}
