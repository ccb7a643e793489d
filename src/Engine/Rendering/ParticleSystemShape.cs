namespace Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleSystemShape
{
    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere = 0,

    /// <summary>From a disc of the shape radius, within the shape angle of the object's up axis.</summary>
    Cone = 1,
}
