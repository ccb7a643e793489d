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

/// <summary>Waits for seconds of game time (scaled); stands still at time scale 0.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    private double due;

    protected internal override void Begin() => due = GameEngine.RequireCurrent().Clock.GameTime + seconds;

    protected internal override bool IsDone() => GameEngine.RequireCurrent().Clock.GameTime >= due;
}

/// <summary>Waits for seconds of real time; runs on at time scale 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    private double due;

    protected internal override void Begin() => due = GameEngine.RequireCurrent().Clock.RealtimeSinceStartup + seconds;

    protected internal override bool IsDone() => GameEngine.RequireCurrent().Clock.RealtimeSinceStartup >= due;
}

public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    protected internal override bool IsDone() => condition();
}

public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    protected internal override bool IsDone() => !condition();
}

/// <summary>Resumes at the end of this frame, after drawing and before destruction.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    protected internal override bool IsDone() => true;
}
