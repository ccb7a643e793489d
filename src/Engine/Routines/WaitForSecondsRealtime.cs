namespace Engine;

/// <summary>Waits for seconds of real time; runs on at time scale 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    private double due;

    protected internal override void Begin() => due = GameEngine.RequireCurrent().Clock.RealtimeSinceStartup + seconds;

    protected internal override bool IsDone() => GameEngine.RequireCurrent().Clock.RealtimeSinceStartup >= due;
}
