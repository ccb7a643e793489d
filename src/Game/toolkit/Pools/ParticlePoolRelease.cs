using Engine;

/// <summary>
/// Placed on pooled particle objects: when the particle system on the object stops (its "callback" stop action), the
/// object goes back to its pool.
/// </summary>
public class ParticlePoolRelease : Behaviour
{
    // Reached by name through the particle system's stop message.
    private void OnParticleSystemStopped() => PoolManager.ReleaseObject(GameObject);
}
