namespace Engine;

/// <summary>Where particles live once emitted: moving with the object (local) or left behind (world).</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}
