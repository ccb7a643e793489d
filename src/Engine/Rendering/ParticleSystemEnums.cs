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

/// <summary>Where particles live once emitted: moving with the object (local) or left behind (world).</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleSystemShape
{
    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere = 0,

    /// <summary>From a disc of the shape radius, within the shape angle of the object's up axis.</summary>
    Cone = 1,
}
