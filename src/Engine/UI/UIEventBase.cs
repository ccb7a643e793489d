using System.Reflection;

namespace Engine;

/// <summary>
/// The listeners of a UI event: those wired by the content (<see cref="PersistentCall"/>s, copied with templates and
/// never touched by <c>RemoveAllListeners</c>) and those added by code at run time, which can be removed on their own.
/// Content listeners run first, then code listeners in the order added; one that throws is logged and the rest still run.
/// </summary>
public abstract class UIEventBase
{
    [SerializeField]
    private List<PersistentCall> persistentCalls = [];

    public int PersistentListenerCount => persistentCalls.Count;

    public PersistentCall GetPersistentListener(int index) => persistentCalls[index];

    /// <summary>Wires a content listener: <paramref name="methodName"/> on <paramref name="target"/>.</summary>
    public void AddPersistentListener(EngineObject target, string methodName, PersistentListenerMode mode = PersistentListenerMode.Void) =>
        persistentCalls.Add(new PersistentCall(target, methodName, mode));

    public void AddPersistentListener(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        persistentCalls.Add(call);
    }

    public void RemovePersistentListener(int index) => persistentCalls.RemoveAt(index);

    internal void InvokePersistent(object? value, Type? valueType)
    {
        foreach (var call in persistentCalls.ToArray())
        {
            try
            {
                call.Invoke(value, valueType);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Debug.LogException(e.InnerException, call.Target);
            }
            catch (Exception e)
            {
                Debug.LogException(e, call.Target);
            }
        }
    }

    internal static void InvokeRuntime<TDelegate>(List<TDelegate> listeners, Action<TDelegate> call)
        where TDelegate : Delegate
    {
        // A listener may add or remove listeners; this call runs those it started with.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Debug.LogException(e, listener.Target as EngineObject);
            }
        }
    }
}
