namespace Engine;

/// <summary>A UI event that carries a value, such as a slider's new value or a toggle's new state.</summary>
public class UIEvent<T> : UIEventBase
{
    [NonSerialized]
    private readonly List<Action<T>> listeners = [];

    public int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            listeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every listener added by code; the content's listeners stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        InvokePersistent(value, typeof(T));
        InvokeRuntime(listeners, l => l(value));
    }
}
