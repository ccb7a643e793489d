namespace Engine;

/// <summary>Waits for seconds of game time (scaled); stands still at time scale 0.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    private double due;

    protected internal override void Begin() => due = GameEngine.RequireCurrent().Clock.GameTime + seconds;

    protected internal override bool IsDone() => GameEngine.RequireCurrent().Clock.GameTime >= due;
}
