using System.Globalization;
using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// One hit: a base amount and optional extras (area, fire over time, ice), resolved once by <see cref="DealDamage"/>
/// against the dealer's combined stats. Made fresh for every hit.
/// </summary>
/// <remarks>Main thread only: area hits share one collider buffer.</remarks>
public sealed partial class Damage
{
    private const int MaxAreaColliders = 128;

    /// <summary>The collider buffer every area hit reuses, so the physics query allocates nothing once warm.</summary>
    private static readonly EngineLocal<List<Collider>> damageResults = new(static () => new List<Collider>(MaxAreaColliders));

    // Per engine, like the buffer: the area candidates of the hit being dealt.
    private static readonly EngineLocal<List<Damageable>> areaCandidates = new(static () => new List<Damageable>(MaxAreaColliders));

    public double baseDamage;
    public bool allowCritical = true;
    public double aoeDamage;
    public float aoeRadius;
    public float aoeChance;
    public double fireDPS;
    public float fireTime;
    public float fireChance = 1f;
    public double iceSlowPercent;
    public float iceTime;
    public float iceChance = 1f;
    public string dotSource = "weapon";
    public bool showNumbers = true;

    /// <summary>Set once the damage has been dealt; dealing it again only logs an error.</summary>
    public bool dirty;

    public Damage()
    {
    }

    public Damage(double amount)
    {
        baseDamage = amount;
    }

    /// <summary>
    /// Resolves the hit once: the dealer's life steal, stun, weakening, critical and double hits (in that order, each
    /// drawing only when its condition holds), the dealer's own weakening, the target's damage, fire and ice, then the
    /// area around <paramref name="hitPosition"/>. Steps that need a missing dealer, dealer stats or target are skipped.
    /// </summary>
    public static Result DealDamage(GameCharacter? dealer, Damage damage, Vector3 hitPosition, Damageable? target = null)
    {
        ArgumentNullException.ThrowIfNull(damage);
        var result = new Result();
        if (damage.dirty)
        {
            Debug.LogError("You are re-using a Damage() instance, this is not recommended and the damage is not being dealt!");
            return result;
        }

        var hasDealer = dealer != null;
        if (hasDealer && target != null && dealer!.combinedStats != null)
        {
            ApplyDealerStats(dealer, damage, target, result);
        }

        if (hasDealer && dealer!.health != null && dealer.health.affects.HasAffect(DamageableAffects.Type.WEAKENED))
        {
            damage.baseDamage *= 1 - (dealer.health.affects.GetHighestAffectValue(DamageableAffects.Type.WEAKENED) / 100);
        }

        if (target != null)
        {
            HitTarget(dealer, damage, target, result);
        }

        if (damage.aoeRadius > 0)
        {
            HitArea(dealer, damage, hitPosition, result);
        }

        damage.dirty = true;
        return result;
    }

    private static void ApplyDealerStats(GameCharacter dealer, Damage damage, Damageable target, Result result)
    {
        var stats = dealer.combinedStats;
        var lifeSteal = stats.GetStatValueAsPercentage("life.steal");
        if (lifeSteal > 0 && dealer.health != null)
        {
            dealer.health.Heal(lifeSteal * damage.baseDamage);
        }

        var stun = stats.GetStatValue("stun.chance");
        if (stun > 0 && stun >= GameRandom.Range(0f, 100f))
        {
            target.affects.ApplyAffect(dealer, DamageableAffects.Type.STUNNED, 2f, 0, damage.dotSource);
        }

        var weaken = stats.GetStatValue("weaken");
        if (weaken > 0)
        {
            target.affects.ApplyAffect(dealer, DamageableAffects.Type.WEAKENED, 5f, weaken, damage.dotSource);
        }

        if (damage.allowCritical)
        {
            var chance = stats.GetStatValueAsPercentage("critical.chance");
            var multiplier = stats.GetStatValueAsPercentageDt("critical.damage");
            if (chance * 100 >= GameRandom.Range(0f, 100f))
            {
                result.isCritical = true;

                // Ten times the multiplier: the stat data are tuned to it.
                damage.baseDamage = multiplier * 10 * damage.baseDamage;
                if (damage.showNumbers)
                {
                    BaseFXManager.MakeFloatingText(target.GetDamageNumberPosition() + (Vector3.UnitY * 0.5f), "CRITICAL HIT", target.GetDamageNumberColor());
                }
            }
        }

        var doubleChance = stats.GetStatValue("double.damage.chance");
        if (doubleChance > 0 && doubleChance >= GameRandom.Range(0f, 100f))
        {
            damage.baseDamage *= 2;
            if (damage.showNumbers)
            {
                var rise = result.isCritical ? 1f : 0.5f;
                BaseFXManager.MakeFloatingText(target.GetDamageNumberPosition() + (Vector3.UnitY * rise), "DOUBLE DPS", target.GetDamageNumberColor());
            }
        }
    }

    private static void HitTarget(GameCharacter? dealer, Damage damage, Damageable target, Result result)
    {
        if (damage.baseDamage > 0)
        {
            if (target.TakeDamage(damage.baseDamage, dealer))
            {
                result.AddKill(target);
            }

            ShowNumber(damage, target, damage.baseDamage);
        }

        if (damage.fireDPS > 0 && damage.fireChance >= GameRandom.Range(0f, 1f))
        {
            target.affects.ApplyAffect(dealer, DamageableAffects.Type.ON_FIRE, damage.fireTime, damage.fireDPS, damage.dotSource);
            target.TakeDamageOverTime(dealer, damage.fireDPS, damage.fireTime, 0.5f, Type.FIRE, damage.dotSource);
        }

        if (damage.iceSlowPercent > 0 && damage.iceChance >= GameRandom.Range(0f, 1f))
        {
            target.affects.ApplyAffect(dealer, DamageableAffects.Type.ICED, damage.iceTime, damage.iceSlowPercent, damage.dotSource);
        }
    }

    private static void HitArea(GameCharacter? dealer, Damage damage, Vector3 hitPosition, Result result)
    {
        var settings = GameSettings.instance;
        var mask = settings != null ? settings.layerHitbox : 0;
        if (mask == 0)
        {
            Debug.LogWarning("An area hit ran with an empty hitbox layer mask, so it can find nothing");
        }

        var colliders = damageResults.Value;
        var candidates = areaCandidates.Value;
        colliders.Clear();
        candidates.Clear();
        try
        {
            Physics.OverlapSphere(hitPosition, damage.aoeRadius, colliders, mask);
            var considered = Math.Min(colliders.Count, MaxAreaColliders);
            for (var i = 0; i < considered; i++)
            {
                var module = colliders[i].GetComponentInParent<Damageable>();

                // Once per module however many of its colliders the sphere touches.
                if (module != null && module.health > 0 && !candidates.Contains(module))
                {
                    candidates.Add(module);
                }
            }

            if (dealer != null && dealer.health != null)
            {
                candidates.Remove(dealer.health);
            }

            if (damage.aoeDamage > 0)
            {
                var radiusSquared = damage.aoeRadius * damage.aoeRadius;
                foreach (var module in candidates)
                {
                    if (Vector3.DistanceSquared(module.GetPosition(), hitPosition) >= radiusSquared || damage.aoeChance < GameRandom.Range(0f, 1f))
                    {
                        continue;
                    }

                    if (module.TakeDamage(damage.aoeDamage, dealer))
                    {
                        result.AddKill(module);
                    }

                    ShowNumber(damage, module, damage.aoeDamage);
                }
            }
        }
        finally
        {
            colliders.Clear();
            candidates.Clear();
        }
    }

    private static void ShowNumber(Damage damage, Damageable module, double amount)
    {
        if (damage.showNumbers)
        {
            BaseFXManager.MakeFloatingText(module.GetDamageNumberPosition(), amount.ToString("N0", CultureInfo.CurrentCulture), module.GetDamageNumberColor());
        }
    }
}
