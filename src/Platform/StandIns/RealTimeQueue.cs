namespace Platform.StandIns;

/// <summary>Calls held until a moment of the engine's real-time clock; safe from any thread.</summary>
internal sealed class RealTimeQueue
{
    private static readonly List<Action> None = [];

    private readonly Lock gate = new();
    private readonly List<(double Due, Action Call)> pending = [];

    public int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public void Add(double due, Action call)
    {
        lock (gate)
        {
            pending.Add((due, call));
        }
    }

    /// <summary>Removes and returns the calls due at <paramref name="now"/>, oldest first; a shared empty list when none is, so an idle frame makes nothing.</summary>
    public List<Action> TakeDue(double now)
    {
        List<Action>? due = null;
        lock (gate)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due <= now)
                {
                    (due ??= []).Add(pending[i].Call);
                    pending.RemoveAt(i--);
                }
            }
        }

        return due ?? None;
    }
}
