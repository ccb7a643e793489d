using Tolm.Core;

/// <summary>A melee spark where the target takes its hits.</summary>
public class WeaponAttackFXMelee : WeaponAttackFX
{
    public override void OnDealDamage(BaseHealthEntity? target)
    {
        if (target != null && target.health != null)
        {
            BaseFXManager.MakeMeleeHitParticle(target.health.GetDamageEffectPosition());
        }
    }
}
