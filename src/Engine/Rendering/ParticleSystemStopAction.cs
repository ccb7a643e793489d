namespace Engine;

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,

    /// <summary>Sends "OnParticleSystemStopped" to the behaviours of its object.</summary>
    Callback = 3,
}
