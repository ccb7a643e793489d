using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Drives the combat scene: the player punches the dummy whenever it stands in the glove's reach and its last punch
/// has handed back control; the dummy's fire shows while it burns, and a fallen dummy stands up after two seconds.
/// </summary>
public sealed class CombatDemo : Behaviour
{
    public BaseJoystickControlledPlayerCharacter? player;
    public BaseHealthEntity? dummy;
    public ParticleSystem? fire;

    /// <summary>Seconds a fallen dummy stays down, on real time.</summary>
    public float reviveDelay = 2f;

    private bool attacking;

    protected override void Start()
    {
        if (dummy == null || dummy.health == null)
        {
            return;
        }

        var health = dummy.health;
        health.affects.onBeginAffect += type => Burn(type, true);
        health.affects.onFinishAffect += type => Burn(type, false);
        health.onDeath += () => CInvoker.InvokeDelayed(() => health.SetHealth(health.maxHealth), reviveDelay);
    }

    protected override void Update()
    {
        if (attacking || player == null || dummy == null || player.equipment == null || dummy.health == null || dummy.health.isDead)
        {
            return;
        }

        var weapon = player.equipment.currentWeapon;
        if (weapon == null || Vector3.Distance(player.Transform.Position, dummy.Transform.Position) > weapon.attackDistance)
        {
            return;
        }

        attacking = true;
        weapon.ExecuteAttack(dummy, () => attacking = false, checkAttackDistance: true);
    }

    private void Burn(DamageableAffects.Type type, bool on)
    {
        if (type == DamageableAffects.Type.ON_FIRE && fire != null)
        {
            fire.GameObject.SetActive(on);
        }
    }
}
