using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>A level tracer line from every model's muzzle towards the target (or ahead of the holder on a miss), with blood on a hit.</summary>
public class WeaponAttackFXTracer : WeaponAttackFX
{
    public Color color;

    public override void OnDealDamage(BaseHealthEntity? target)
    {
        if (weapon == null)
        {
            return;
        }

        foreach (var model in weapon.models)
        {
            if (model.item == null || model.item.muzzlePoint == null)
            {
                continue;
            }

            var start = model.item.muzzlePoint.Position;
            var end = target != null ? target.Transform.Position : start + OwnerForward();
            BaseFXManager.MakeWeaponTracer(start, new Vector3(end.X - start.X, 0, end.Z - start.Z), color);
            if (target != null && target.health != null)
            {
                BaseFXManager.MakeBloodHitParticle(target.health.GetDamageEffectPosition());
            }
        }
    }

    private Vector3 OwnerForward()
    {
        var owner = weapon!.owner;
        return owner != null ? owner.Transform.Forward : Vector3.UnitZ;
    }
}
