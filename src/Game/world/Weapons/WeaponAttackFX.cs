using Engine;
using Tolm.ItemSystem;

/// <summary>The effects of a weapon's attacks. Each equip gives the weapon a private copy that knows its weapon.</summary>
public abstract class WeaponAttackFX : DataAsset
{
    [NonSerialized]
    public Weapon? weapon;

    public void Initialize(Weapon weapon) => this.weapon = weapon;

    /// <summary>An attack began; the target is none when it missed.</summary>
    public virtual void OnExecuteAttack(BaseHealthEntity? target)
    {
    }

    /// <summary>The hit moment came; the target is none when it missed.</summary>
    public virtual void OnDealDamage(BaseHealthEntity? target)
    {
    }
}
