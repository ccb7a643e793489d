using System.Collections;
using Engine;

namespace Maltrove;

/// <summary>
/// A basic service; the configuration's "servicesFacade/servicesConfig/componentHostServiceType" names its implementation.
/// It gives SDK code without a scene object of its own the frame and app-state notifications, routines and delayed calls.
/// </summary>
/// <remarks>Main thread only.</remarks>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "componentHostServiceType", "Maltrove.Hosting.ComponentHostService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IComponentHostService : ICoreService
{
    /// <summary>Every frame, before the main-thread queue is drained.</summary>
    event Action FrameTick;

    event Action LateFrameTick;

    event Action<bool> ApplicationPause;

    event Action<bool> ApplicationFocus;

    event Action ApplicationQuit;

    /// <summary>When the host component is disabled (its object destroyed included).</summary>
    event Action Disable;

    /// <summary>Calls <paramref name="callback"/> after <paramref name="time"/> seconds of unscaled frame time; 0 or less: next frame.</summary>
    void InvokeAfterRealtime(Action callback, float time);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="time"/> seconds of scaled frame time; 0 or less: next frame.</summary>
    void InvokeAfter(Action callback, float time);

    /// <summary>Cancels the earliest pending delayed call of <paramref name="callback"/>.</summary>
    void CancelInvokeAfter(Action callback);

    Routine? StartRoutine(IEnumerator routine);

    /// <summary>Runs <paramref name="routine"/> to its end, then calls <paramref name="callback"/> with it.</summary>
    Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? callback);

    void StopRoutine(IEnumerator routine);
}
