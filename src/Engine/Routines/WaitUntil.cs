/*
 * Resumes a routine at the first routine-phase poll where the condition returns true.
 */
namespace Engine;

public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    protected internal override bool IsDone() => condition();
}
