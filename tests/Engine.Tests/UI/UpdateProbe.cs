namespace Engine.Tests.UI;

/// <summary>A behaviour that runs whatever a test gives it in its per-frame call.</summary>
internal sealed class UpdateProbe : Behaviour
{
    public Action? onUpdate;

    protected override void Update() => onUpdate?.Invoke();
}
