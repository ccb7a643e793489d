using System.Collections;

namespace Engine;

/// <summary>
/// A coroutine: an iterator stepped by frames. Yield null for the next frame, a <see cref="RoutineWait"/>
/// to wait, another iterator or routine to wait for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal RoutineWait? Wait { get; set; }

    internal Routine? WaitingFor { get; set; }

    /// <summary>True when the current wait is for the end of the frame.</summary>
    internal bool AtEndOfFrame => Wait is WaitForEndOfFrame;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until its next wait. Returns false when it has finished.</summary>
    internal bool MoveNext()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait = null;
                    return true;
                case RoutineWait wait:
                    wait.Begin();
                    Wait = wait;
                    return true;
                case Routine other:
                    WaitingFor = other;
                    Wait = null;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Wait = null;
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    /// <summary>True when the routine may step this frame.</summary>
    internal bool Ready()
    {
        if (WaitingFor is not null)
        {
            if (WaitingFor.IsRunning)
            {
                return false;
            }

            WaitingFor = null;
        }

        return Wait is null || Wait.IsDone();
    }
}
