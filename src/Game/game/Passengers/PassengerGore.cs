using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// A passenger's health, worn down by contacts: the first contact of a ride plays the death effect, fast contacts
/// spray blood, contacts lay a short blood trail, and once the health runs out the passenger bursts into gore pieces
/// and loses limbs at random.
/// </summary>
/// <remarks>Main thread only. Contacts arrive in the physics steps; the trail splatters on game time.</remarks>
public sealed class PassengerGore : Behaviour
{
    public const float maxParticleFrequency = 0.2f;
    public const float maxTrailFrequency = 0.1f;
    public const float maxDamageFrequency = 0.1f;
    public const float FullHealth = 100;
    public const float TrailHeight = 0.11f;

    public float lastParticleEmit;
    public float lastTrailTimer;
    public float lastTrail;
    public float lastDamage;
    public float trailTimer;
    public float health = FullHealth;
    public bool isGored;
    public bool firstHit;
    public Rigidbody? body;
    public RollercoasterPassenger? passenger;

    private bool resetSubscribed;

    /// <summary>Ready for a new ride; the time stamps keep their values.</summary>
    public void ResetState()
    {
        isGored = false;
        firstHit = false;
        trailTimer = 0;
        health = FullHealth;
    }

    /// <summary>Handles the start of one contact with a wounding surface.</summary>
    public void HandleCollision(Collision collision)
    {
        // Every report carries a point; one without is not a contact to wound by.
        if (collision.ContactCount > 0)
        {
            Wound(collision.GetContact(0).Point, collision.RelativeVelocity.Length());
        }
    }

    /// <summary>One contact at <paramref name="p"/> with the given relative speed.</summary>
    internal void Wound(Vector3 p, float relativeSpeed)
    {
        if (isGored)
        {
            return;
        }

        var now = Time.GameTime;
        if (!firstHit)
        {
            firstHit = true;
            FXManager.MakeDeath(new Vector3(p.X, 1.5f, p.Z));
        }

        var hips = passenger != null ? passenger.hips : null;
        if (hips != null && hips.Velocity.Length() >= 10 && now - lastParticleEmit > maxParticleFrequency)
        {
            lastParticleEmit = now;
            BaseFXManager.MakeBloodHitParticle(p);
        }

        if (now - lastTrailTimer > 0.5f)
        {
            lastTrailTimer = now;
            trailTimer += 0.5f;
        }

        if (now - lastDamage > maxDamageFrequency)
        {
            lastDamage = now;
            health -= 0.5f * relativeSpeed;
            if (health < 0)
            {
                Burst(p);
            }
        }
    }

    protected override void Awake()
    {
        body = GetComponentInParent<Rigidbody>();
        passenger = GetComponentInParent<RollercoasterPassenger>();
        if (!resetSubscribed)
        {
            GameEvents.onReset += ResetState;
            resetSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (resetSubscribed)
        {
            GameEvents.onReset -= ResetState;
            resetSubscribed = false;
        }
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (now - lastTrail <= maxTrailFrequency || trailTimer <= 0)
        {
            return;
        }

        lastTrail = now;
        trailTimer -= 0.1f;
        var hips = passenger != null && passenger.hips != null ? passenger.hips.Transform.Position : Transform.Position;
        FXManager.MakeBloodSplatter(new Vector3(hips.X, TrailHeight, hips.Z));
    }

    private void Burst(Vector3 p)
    {
        isGored = true;
        FXManager.MakeBigBloodExplosion(p);
        var pieces = GameRandom.Range(5, 8);
        for (var i = 0; i < pieces; i++)
        {
            var v = body != null ? body.Velocity : Vector3.Zero;
            var r = GameRandom.Range(2f, 4f);
            FXManager.MakeGore(p, (v * 1.3f) + (Vector3.UnitY * r));
        }

        var animator = passenger != null ? passenger.animator : null;
        foreach (var bone in RollercoasterPassenger.LimbBones)
        {
            if (GameRandom.Range(0, 2) != 0)
            {
                continue;
            }

            var limb = animator != null ? animator.GetBoneTransform(bone) : null;
            if (limb != null)
            {
                limb.LocalScale = Vector3.Zero;
            }
        }
    }
}
