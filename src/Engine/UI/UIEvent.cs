namespace Engine;

/// <summary>A UI event without a value, such as a button's click.</summary>
public class UIEvent : UIEventBase
{
    [NonSerialized]
    private readonly List<Action> listeners = [];

    /// <summary>The listeners added by code.</summary>
    public int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one code listener (the last one added, when it was added twice).</summary>
    public void RemoveListener(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            listeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every listener added by code; the content's listeners stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null, null);
        InvokeRuntime(listeners, static l => l());
    }
}
