/// <summary>
/// The state every pooled record of the per-frame services (timers, countdowns, tweens) shares. The generation changes each time the record goes back to its pool,
/// so a handle kept from an earlier use no longer reaches it.
/// </summary>
internal abstract class PooledRecord
{
    public string? tag;
    public bool isCancelled;
    public bool isFinished;

    /// <summary>Bumped when the record goes back to its pool.</summary>
    public int generation;

    /// <summary>Its completion has run (or is running): it never runs again, even when its callback threw.</summary>
    public bool completed;

    /// <summary>In the removal list of the current step.</summary>
    public bool queuedForRemoval;

    public void Cancel()
    {
        isCancelled = true;
        isFinished = true;
    }

    /// <summary>Drops the callbacks, so a record waiting in the pool keeps nothing alive.</summary>
    public abstract void ClearCallbacks();
}
