namespace Engine;

/// <summary>What a content-wired listener passes to its method.</summary>
public enum PersistentListenerMode
{
    /// <summary>Nothing: a method without parameters.</summary>
    Void = 0,

    /// <summary>The event's own value (a slider's value, a toggle's state).</summary>
    EventDefined = 1,

    Bool = 2,
    Int = 3,
    Float = 4,
    String = 5,
}
