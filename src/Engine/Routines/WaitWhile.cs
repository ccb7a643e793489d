/*
 * Resumes a routine at the first routine-phase poll where the condition returns false.
 */
namespace Engine;

public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    protected internal override bool IsDone() => !condition();
}
