using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work posted from any thread, run on the main thread at the start of the next frame, in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly GameEngine engine;

    internal MainThreadQueue(GameEngine engine)
    {
        this.engine = engine;
        SynchronizationContext = new MainThreadSynchronizationContext(this);
    }

    /// <summary>Installed on the main thread while frames run, so awaits in game code resume there.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>The work off the main thread that will hand its result to this queue.</summary>
    public BackgroundWork Background { get; } = new();

    /// <summary>The thread that steps frames, or null before the first frame.</summary>
    public int? ThreadId { get; internal set; }

    public bool IsMainThread => ThreadId == Environment.CurrentManagedThreadId;

    public int Count => queue.Count;

    /// <summary>Queues work for the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                engine.Log.WriteException(e);
            }
        }
    }
}
