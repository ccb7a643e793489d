using Tolm.Core;

namespace Tolm.ItemSystem;

/// <summary>
/// The equipable item that attacks: its reach, when its damage lands (at once or on the animation's hit moment), the
/// animation it plays, the delay before control returns, its effects and the models it puts on the holder's bones.
/// A hit's damage is built from the holder's stats.
/// </summary>
/// <remarks>
/// Main thread only. The hit and the return of control come later from the animation's events and the delayed-call
/// scheduler; neither happens once the holder is gone.
/// </remarks>
public partial class Weapon : GameEquipableItem
{
    public float attackDistance = 1f;
    public DamageTiming damageTiming = DamageTiming.FROM_ANIMATION;
    public string animationSequence = "Punch";
    public float delayAfterAttackFinished;
    public WeaponAttackFX? fx;
    public List<WeaponEquipModel> models = [];

    public override System.Type itemType => typeof(Weapon);

    public override string itemTypeString => "Weapon";

    /// <summary>Gives the weapon its own copy of the effects, then shows its models on the holder once its animation is known.</summary>
    public override void OnEquip()
    {
        if (fx != null)
        {
            fx = Instantiate(fx);
            fx.weapon = this;
        }

        var holder = owner;
        if (holder == null)
        {
            return;
        }

        holder.DoWhenCharacterAnimationIsSet(() =>
        {
            var animator = holder.animation != null ? holder.animation.animator : null;
            if (animator != null)
            {
                foreach (var model in models)
                {
                    model.Initialize(animator);
                }
            }

            foreach (var model in models)
            {
                model.Show();
            }
        });
    }

    /// <summary>Hides the models; their copies stay for the next equip.</summary>
    public override void OnDequip()
    {
        foreach (var model in models)
        {
            model.Hide();
        }
    }

    /// <summary>
    /// Attacks <paramref name="target"/> (none for a swing at nothing). With the distance check a target beyond
    /// <see cref="attackDistance"/> is missed: the animation, effects and return of control still happen.
    /// </summary>
    public virtual void ExecuteAttack(BaseHealthEntity? target, Action returnControl, bool checkAttackDistance)
    {
        ArgumentNullException.ThrowIfNull(returnControl);
        var holder = Holder("attack with");
        if (checkAttackDistance && target != null && System.Numerics.Vector3.Distance(holder.Transform.Position, target.Transform.Position) > attackDistance)
        {
            target = null;
        }

        if (fx != null)
        {
            fx.OnExecuteAttack(target);
        }

        if (target != null)
        {
            holder.LookAt(target.Transform.Position);
        }

        switch (damageTiming)
        {
            case DamageTiming.INSTANT:
                if (!string.IsNullOrEmpty(animationSequence))
                {
                    holder.PlayAnimation(animationSequence, 1f, true);
                }

                Deal(holder, target);
                ReturnControl(holder, returnControl);
                break;
            case DamageTiming.FROM_ANIMATION:
                holder.PlayAnimation(animationSequence, () => ReturnControl(holder, returnControl), () => Deal(holder, target));
                break;
        }
    }

    /// <summary>Deals one hit built from the holder's stats to the target's health module.</summary>
    public virtual void DealDamage(BaseHealthEntity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Damage.DealDamage(owner, GetDamage(null), target.Transform.Position, target.health);
    }

    /// <summary>
    /// A fresh hit: the base from the holder's final "damage", ice, fire and explosive extras from <paramref name="stats"/>
    /// (the holder's combined stats when none).
    /// </summary>
    public virtual Damage GetDamage(IReadableStatCollection? stats)
    {
        var holder = Holder("build a hit from");
        stats ??= holder.combinedStats;
        var damage = new Damage { baseDamage = holder.finalStats.GetStatValue("damage") };
        var ice = stats.GetStatValue("ice.damage");
        if (ice > 0)
        {
            damage.iceSlowPercent = ice;
            damage.iceTime = 3;
            damage.iceChance = 1;
        }

        if (stats.GetStatValue("fire.damage") > 0)
        {
            damage.fireTime = 2;
            damage.fireChance = 1;
            damage.fireDPS = damage.baseDamage * stats.GetStatValueAsPercentageDt("fire.damage");
        }

        // Two ids: the test reads "explosive.damage", the multiplier "damage.explosive"; stat data use both.
        if (stats.GetStatValue("explosive.damage") > 0)
        {
            damage.aoeRadius = 1.5f;
            damage.aoeChance = 1;
            damage.aoeDamage = damage.baseDamage * stats.GetStatValueAsPercentageDt("damage.explosive");
        }

        return damage;
    }

    private void Deal(GameCharacter holder, BaseHealthEntity? target)
    {
        if (holder == null)
        {
            return;
        }

        if (target != null)
        {
            DealDamage(target);
        }

        if (fx != null)
        {
            fx.OnDealDamage(target);
        }
    }

    private void ReturnControl(GameCharacter holder, Action returnControl) =>
        CInvoker.InvokeDelayed(
            () =>
            {
                if (holder != null)
                {
                    returnControl();
                }
            },
            delayAfterAttackFinished,
            "");

    private GameCharacter Holder(string purpose)
    {
        var holder = owner;
        if (holder == null)
        {
            throw new InvalidOperationException("The weapon " + displayName + " has no holder to " + purpose + ".");
        }

        return holder;
    }
}
