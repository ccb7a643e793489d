using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>Plays effects of the effects manager from content-wired and animation events.</summary>
public class FXEvent : Behaviour
{
    public void MakeHitParticle(Vector3 position) => BaseFXManager.MakeHitParticle(position);

    public void MakeCollectStartEffect(Vector3 position) => BaseFXManager.MakeCollectStartEffect(position);

    public void MakeCollectEndEffect(Vector3 position) => BaseFXManager.MakeCollectEndEffect(position);
}
