using Engine;

namespace Game.Tests;

/// <summary>A behaviour that runs whatever a test gives it in its per-frame call.</summary>
internal sealed class FrameProbe : Behaviour
{
    public Action? onUpdate;

    /// <summary>A probe on a new object; made before a service, its per-frame call runs before the service's.</summary>
    public static FrameProbe Create(Action? onUpdate = null)
    {
        var probe = new GameObject("FrameProbe").AddComponent<FrameProbe>();
        probe.onUpdate = onUpdate;
        return probe;
    }

    protected override void Update() => onUpdate?.Invoke();
}
