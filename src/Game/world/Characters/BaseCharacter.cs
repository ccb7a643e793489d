using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// A character: a health entity assembled from switchable modules, with combined stats, a speed and an animation.
/// </summary>
/// <remarks>
/// <para>
/// Main thread only. When it wakes it sets up the switched-on modules in a fixed order, then its health module, loads
/// its record, and starts at full health: the maximum from its stats. The maximum is refilled at every stat change.
/// Before its first frame it finds its <see cref="CharacterAnimation"/>; actions that need it wait until then.
/// </para>
/// <para>A switched-off module is neither set up nor registered, and its field keeps what the object gave it.</para>
/// </remarks>
[SuppressMessage("Design", "CA1001", Justification = "A component's life ends in OnDestroy, which disposes the stats.")]
public abstract class BaseCharacter : BaseHealthEntity
{
    public float baseSpeed = 5f;

    public bool useActivitiesModule = true;
    public CharacterActivities? activities;

    public bool useHoldObjectsModule = true;
    public CharacterHoldObjects? holdObjects;

    public bool useCharacterDialogModule = true;
    public CharacterDialog? dialog;

    public bool useCurrencyInventoryModule = true;
    public EntityCurrencyInventory? currencies;

    public bool useResourceInventoryModule = true;
    public EntityResourceInventory? resourceInventory;

    public bool useItemInventoryModule = true;
    public EntityItemInventory? itemInventory;

    public bool useCharacterEquipmentModule = true;
    public CharacterEquipment? equipment;

    public bool useLevelXPModule = true;
    public EntityLevelXP? levelXP;

    public bool useSkillCollectionModule = true;
    public EntitySkillCollection? skills;

    public bool useCharacterCosmeticsModule = true;
    public CharacterCosmetics? cosmetics;

    public bool useRagdollModule = true;
    public CharacterRagdoll? ragdoll;

    /// <summary>Found before the first frame.</summary>
    [NonSerialized]
    public CharacterAnimation? animation;

    /// <summary>A speed factor set by code.</summary>
    public float speedModifier = 1f;

    /// <summary>The speed factor from the stat "speed.boost".</summary>
    [NonSerialized]
    public float statSpeedModifier = 1f;

    [NonSerialized]
    public List<Action> _DoWhenCharacterAnimationIsSet = [];

    [NonSerialized]
    private CombinedStatCollection _combinedStats = new();

    [NonSerialized]
    private bool _isFrozen;

    /// <summary>The character's stats: equipment and skill stats combined.</summary>
    public CombinedStatCollection combinedStats
    {
        get => _combinedStats;
        set => _combinedStats = value;
    }

    public bool isFrozen
    {
        get => _isFrozen;
        set => _isFrozen = value;
    }

    /// <summary>Base speed times both factors, times the lowest slow factor while the character is slowed.</summary>
    public virtual float speed
    {
        get
        {
            var slow = 1f;
            if (health != null && health.affects.HasAffect(DamageableAffects.Type.SLOWED))
            {
                slow = (float)health.affects.GetLowestAffectValue(DamageableAffects.Type.SLOWED);
            }

            return baseSpeed * speedModifier * statSpeedModifier * slow;
        }
    }

    /// <summary>A fresh sum of the combined stats with "damage" and "health" raised by their boosts; "health" includes the base health.</summary>
    public virtual UnsafeStatCollection finalStats
    {
        get
        {
            var stats = combinedStats.stats;
            stats.SetStat("damage", stats.GetStatValue("damage") * stats.GetStatValueAsPercentageDt("damage.boost"));
            stats.SetStat("health", (stats.GetStatValue("health") + baseHealth) * stats.GetStatValueAsPercentageDt("health.boost"));
            return stats;
        }
    }

    public virtual Vector3 positionAboveCharacter => Transform.Position + (Vector3.UnitY * 2f);

    // A bone that cannot be found (no animation yet, no humanoid avatar) is read as the character's own place.
    public virtual Vector3 positionHead => PositionOf(transformHead);

    public virtual Vector3 positionBody => PositionOf(transformBody);

    public virtual Vector3 positionLeftHand => PositionOf(transformLeftHand);

    public virtual Vector3 positionRightHand => PositionOf(transformRightHand);

    public virtual Vector3 positionLeftFoot => PositionOf(transformLeftFoot);

    public virtual Vector3 positionRightFoot => PositionOf(transformRightFoot);

    public virtual Transform? transformHead => Bone(HumanBodyBones.Head);

    public virtual Transform? transformBody => Bone(HumanBodyBones.Spine);

    public virtual Transform? transformLeftHand => Bone(HumanBodyBones.LeftHand);

    public virtual Transform? transformRightHand => Bone(HumanBodyBones.RightHand);

    public virtual Transform? transformLeftFoot => Bone(HumanBodyBones.LeftFoot);

    public virtual Transform? transformRightFoot => Bone(HumanBodyBones.RightFoot);

    /// <summary>Turns about the vertical axis only, to face the point at the character's own height.</summary>
    public virtual void LookAt(Vector3 target) =>
        Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z), Vector3.UnitY);

    public virtual void Teleport(Vector3 pos) => Transform.Position = pos;

    public virtual void PlayAnimation(string type, float speed = 1f, bool overrideCurrentForce = true, Action? onAnimationComplete = null, Action? onAnimationHit = null)
    {
        if (HasAnimation())
        {
            animation!.PlayAnimation(type, speed, overrideCurrentForce, onAnimationComplete, onAnimationHit);
        }
    }

    public virtual void PlayAnimation(string type, Action? onAnimationComplete, Action? onAnimationHit = null)
    {
        if (HasAnimation())
        {
            animation!.PlayAnimation(type, onAnimationComplete, onAnimationHit);
        }
    }

    public virtual bool IsPlayingAnimation(string type) => HasAnimation() && animation!.IsPlayingAnimation(type);

    /// <summary>Sets the maximum health from the final stats and refills health to it, then the speed factor from "speed.boost".</summary>
    public virtual void OnStatsChanged()
    {
        if (health != null)
        {
            health.SetMaxHealth(finalStats.GetStatValue("health"), alsoSetHP: true);
        }

        statSpeedModifier = (float)finalStats.GetStatValueAsPercentageDt("speed.boost");
    }

    public virtual void OnDeath()
    {
    }

    /// <summary>Sets the frozen flag and stills the movement animation (frozen or not), then turns to the point when one is given.</summary>
    public virtual void SetFrozen(bool frozen, Vector3? lookAtWorldPosition = null)
    {
        isFrozen = frozen;
        DoWhenCharacterAnimationIsSet(() => animation!.SetMovementAnimationSpeed(0f));
        if (lookAtWorldPosition.HasValue)
        {
            LookAt(lookAtWorldPosition.Value);
        }
    }

    /// <summary>Runs the action now when the animation is known, else when it is found before the first frame.</summary>
    public void DoWhenCharacterAnimationIsSet(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (animation != null)
        {
            action();
            return;
        }

        _DoWhenCharacterAnimationIsSet.Add(action);
    }

    /// <summary>
    /// The wake step: the switched-on modules (the item inventory before the resource inventory), the health module and
    /// the load, the health hooks at full base health, then the stats, which set the maximum from the stats.
    /// </summary>
    protected override void OnWake()
    {
        activities = SwitchedOn(useActivitiesModule, activities);
        holdObjects = SwitchedOn(useHoldObjectsModule, holdObjects);
        dialog = SwitchedOn(useCharacterDialogModule, dialog);
        currencies = SwitchedOn(useCurrencyInventoryModule, currencies);
        itemInventory = SwitchedOn(useItemInventoryModule, itemInventory);
        resourceInventory = SwitchedOn(useResourceInventoryModule, resourceInventory);
        equipment = SwitchedOn(useCharacterEquipmentModule, equipment);
        levelXP = SwitchedOn(useLevelXPModule, levelXP);
        skills = SwitchedOn(useSkillCollectionModule, skills);
        cosmetics = SwitchedOn(useCharacterCosmeticsModule, cosmetics);
        ragdoll = SwitchedOn(useRagdollModule, ragdoll);

        base.OnWake();

        if (health != null)
        {
            health.GetPosition = () => Transform.Position;
            health.GetDamageEffectPosition = () => positionHead;
            health.GetDamageNumberPosition = () => positionAboveCharacter;
            health.GetDamageNumberColor = () => damageNumberColor;
            health.onDeath += OnDeath;
            health.SetMaxHealth(baseHealth, alsoSetHP: true);
        }

        if (equipment != null)
        {
            combinedStats.Combine(equipment.stats, combineChangeHook: true);
        }

        if (skills != null)
        {
            combinedStats.Combine(skills.stats, combineChangeHook: true);
        }

        combinedStats.onCollectionChanged += OnStatsChanged;
        OnStatsChanged();
    }

    /// <summary>The step before the first frame: finds the animation and runs the actions waiting for it, in order.</summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        animation = GameObject.GetComponentInChildren<CharacterAnimation>();
        if (animation == null)
        {
            Debug.LogError("Character animation cannot be found on " + Name, this);
            return;
        }

        RunQueued(_DoWhenCharacterAnimationIsSet, this);
    }

    /// <summary>Runs and empties a queue of waiting actions in order; one that throws is logged and the rest still run.</summary>
    protected static void RunQueued(List<Action> queue, EngineObject? context)
    {
        // Taken out first: an action run from here that queues another runs it at once, as the awaited thing exists.
        var due = queue.ToArray();
        queue.Clear();
        foreach (var action in due)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e, context);
            }
        }
    }

    // Stat parts may outlive the character (shared upgrade assets); its subscriptions to them end with it.
    protected override void OnDestroy() => combinedStats.Dispose();

    // A switched-off module is neither set up nor registered; its field keeps what the object gave it.
    private T? SwitchedOn<T>(bool on, T? module)
        where T : Component, IEntityModule => on ? InitializeModule<T>(module) : module;

    private static Vector3 PositionOf(Transform? bone, Vector3 fallback) => bone != null ? bone.Position : fallback;

    private Vector3 PositionOf(Transform? bone) => PositionOf(bone, Transform.Position);

    private Transform? Bone(HumanBodyBones bone)
    {
        if (animation == null || animation.animator == null)
        {
            return null;
        }

        return animation.animator.GetBoneTransform(bone);
    }

    // Without its animation a character cannot play one: the call is logged and skipped, so a death or a hit that
    // comes before the first frame never throws into whoever dealt it.
    private bool HasAnimation()
    {
        if (animation != null)
        {
            return true;
        }

        Debug.LogError("Character animation cannot be found on " + Name, this);
        return false;
    }
}
