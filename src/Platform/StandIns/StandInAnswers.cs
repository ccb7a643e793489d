using Engine;
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// Holds stand-in answers until their latency has passed on the engine's real-time clock, then hands each to the
/// bridge, which runs it on a worker as the real component would. Checked once per frame, so no thread sleeps.
/// </summary>
/// <remarks>Answers may be queued from any thread.</remarks>
public sealed class StandInAnswers : EngineModule
{
    private readonly Lock gate = new();
    private readonly List<(double Due, Action Answer)> pending = [];

    /// <summary>Answers that wait for their time.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Runs <paramref name="answer"/> through <paramref name="bridge"/> once the profile's latency has passed.</summary>
    public void After(AndroidBridge bridge, Action answer)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        var latency = bridge.Profile.Latency;
        if (latency <= 0)
        {
            bridge.RunCallback(answer);
            return;
        }

        lock (gate)
        {
            pending.Add((Engine.Clock.RealtimeSinceStartup + latency, () => bridge.RunCallback(answer)));
        }
    }

    protected override void OnAfterUpdate()
    {
        var now = Engine.Clock.RealtimeSinceStartup;
        List<Action>? due = null;
        lock (gate)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due <= now)
                {
                    (due ??= []).Add(pending[i].Answer);
                    pending.RemoveAt(i--);
                }
            }
        }

        foreach (var answer in due ?? [])
        {
            answer();
        }
    }
}
