using Engine;
using Maltrove.Utility;

namespace Maltrove.Hosting;

/// <summary>
/// The component on the "ComponentHost" object: it relays the engine's moments and, every frame, raises
/// <see cref="FrameTickEvent"/> and then drains the main-thread queue.
/// </summary>
public sealed class HostComponent : Behaviour
{
    public Action? FrameTickEvent;
    public Action? LateFrameTickEvent;
    public Action<bool>? ApplicationPauseEvent;
    public Action<bool>? ApplicationFocusEvent;
    public Action? ApplicationQuitEvent;
    public Action? DisableEvent;

    protected override void Update()
    {
        FrameTickEvent?.Invoke();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    protected override void LateUpdate() => LateFrameTickEvent?.Invoke();

    protected override void OnApplicationPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    protected override void OnApplicationFocus(bool hasFocus) => ApplicationFocusEvent?.Invoke(hasFocus);

    protected override void OnApplicationQuit() => ApplicationQuitEvent?.Invoke();

    // While a host drains the queue after its frame notification, the engine's early drain stands aside.
    protected override void OnEnable() => ThreadUtility.HostDrainStarted();

    protected override void OnDisable()
    {
        ThreadUtility.HostDrainStopped();
        DisableEvent?.Invoke();
    }
}
