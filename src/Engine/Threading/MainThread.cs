namespace Engine;

/// <summary>The main-thread queue of the current engine instance.</summary>
public static class MainThread
{
    /// <summary>Queues work for the start of the next frame of the current engine. Safe from any thread that has one.</summary>
    public static void Post(Action action) => GameEngine.RequireCurrent().MainThread.Post(action);

    public static bool IsMainThread => GameEngine.Current?.MainThread.IsMainThread ?? false;
}
