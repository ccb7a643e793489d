using System.Collections;

namespace Engine;

/// <summary>Steps the routines of one engine: once per frame after the per-frame calls, and at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Routine> routines = [];
    private readonly List<Routine> added = [];

    public RoutineRunner(GameEngine engine)
    {
        this.engine = engine;
    }

    public int Count => routines.Count + added.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Routine cannot start on {owner.Name}: its object is inactive.");
        }

        var routine = new Routine(owner, body);
        if (Step(routine))
        {
            added.Add(routine);
        }

        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner.GameObject, go))
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (ReferenceEquals(r.Owner.GameObject, go))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Routines started between frames step from this frame on.</summary>
    public void BeginFrame()
    {
        if (added.Count > 0)
        {
            routines.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>The routine phase: routines started before this frame's phase step when their wait is over.</summary>
    public void RunFramePhase() => Run(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // Routines started this frame already ran to their first wait. Only a wait for the end of this frame
        // brings them back in this frame; otherwise they step from the next frame's routine phase on.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && routine.AtEndOfFrame == endOfFrame && routine.Ready())
            {
                Step(routine);
            }
        }

        if (endOfFrame)
        {
            for (var i = 0; i < added.Count; i++)
            {
                var routine = added[i];
                if (routine.IsRunning && routine.AtEndOfFrame)
                {
                    Step(routine);
                }
            }

            routines.AddRange(added);
            added.Clear();
        }

        if (count > 0)
        {
            routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private bool Step(Routine routine)
    {
        try
        {
            return routine.MoveNext();
        }
        catch (Exception e)
        {
            routine.Stop();
            engine.Log.WriteException(e, routine.Owner);
            return false;
        }
    }
}
