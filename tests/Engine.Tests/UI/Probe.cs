/*
 * Runs a delegate supplied by the test on every Update; null does nothing.
 */
namespace Engine.Tests.UI;

internal sealed class Probe : Behaviour
{
    public Action? onUpdate;

    protected override void Update() => onUpdate?.Invoke();
}
