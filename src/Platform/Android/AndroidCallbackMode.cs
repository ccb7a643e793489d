namespace Platform.Android;

/// <summary>How stand-ins deliver their callbacks.</summary>
public enum AndroidCallbackMode
{
    /// <summary>On a pool thread, as the real components do, so the program's threading is exercised.</summary>
    WorkerThread,

    /// <summary>At once, on the calling thread, for tests that want one step at a time.</summary>
    Inline,
}
