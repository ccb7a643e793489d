namespace Engine;

/// <summary>Something a routine can wait for. Checked once per frame in the routine phase.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when the routine yields this wait; timed waits read the clock here.</summary>
    protected internal virtual void Begin()
    {
    }

    protected internal abstract bool IsDone();
}
