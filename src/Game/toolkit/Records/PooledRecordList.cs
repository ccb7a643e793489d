using Engine;

/// <summary>
/// The lists of a per-frame service (timers, countdowns, tweens): records made since the last step wait in <c>toAdd</c>, join the active
/// list in order at the start of the next step, and those found finished or cancelled go back to the pool after the walk.
/// </summary>
/// <remarks>Main thread only. The active list is never changed during a walk.</remarks>
internal sealed class PooledRecordList<T>
    where T : PooledRecord, new()
{
    private readonly ObjectPool<T> timerPool;
    private readonly List<T> timers;
    private readonly List<T> toAdd;
    private readonly List<T> toRemove;

    public PooledRecordList(int capacity)
    {
        timerPool = new ObjectPool<T>(static () => new T(), capacity);
        timers = new List<T>(capacity);
        toAdd = new List<T>(capacity);
        toRemove = new List<T>(capacity);
    }

    /// <summary>The active timers, in the order they became active.</summary>
    public List<T> Active => timers;

    public int PoolSize => timerPool.CountAll;

    /// <summary>A fresh record from the pool, already waiting for the next step.</summary>
    public T Create()
    {
        var record = timerPool.Take();
        record.isCancelled = false;
        record.isFinished = false;
        record.completed = false;
        record.queuedForRemoval = false;
        toAdd.Add(record);
        return record;
    }

    /// <summary>Empties the removal list and moves the waiting timers into the active list.</summary>
    public void BeginStep()
    {
        // After a step that a callback ended, the records still listed here are found again by the walk.
        foreach (var record in toRemove)
        {
            record.queuedForRemoval = false;
        }

        toRemove.Clear();
        if (toAdd.Count > 0)
        {
            timers.AddRange(toAdd);
            toAdd.Clear();
        }
    }

    /// <summary>
    /// For the walk: a record found cancelled, or whose completion already ran (also in a step that a callback ended),
    /// is queued for removal; true when the walk passes over it.
    /// </summary>
    public bool RemoveIfEnded(T record)
    {
        if (!record.isCancelled && !record.completed)
        {
            return false;
        }

        QueueRemoval(record);
        return true;
    }

    public void QueueRemoval(T record)
    {
        record.queuedForRemoval = true;
        toRemove.Add(record);
    }

    /// <summary>Takes the timers of the removal list out of the active list, keeping the order of the rest, and pools them.</summary>
    public void EndStep()
    {
        if (toRemove.Count == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < timers.Count; read++)
        {
            var record = timers[read];
            if (!record.queuedForRemoval)
            {
                timers[write++] = record;
            }
        }

        timers.RemoveRange(write, timers.Count - write);
        foreach (var record in toRemove)
        {
            record.queuedForRemoval = false;
            record.ClearCallbacks();
            record.isFinished = true;
            record.generation++;
            timerPool.Return(record);
        }

        toRemove.Clear();
    }

    /// <summary>Marks every active timer with this tag; untagged timers and those still waiting are never touched.</summary>
    public void CancelTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        foreach (var record in timers)
        {
            if (string.Equals(record.tag, tag, StringComparison.Ordinal))
            {
                record.Cancel();
            }
        }
    }
}
