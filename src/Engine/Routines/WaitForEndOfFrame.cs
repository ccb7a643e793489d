namespace Engine;

/// <summary>Resumes at the end of this frame, after drawing and before destruction.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    protected internal override bool IsDone() => true;
}
