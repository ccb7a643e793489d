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
    private readonly RealTimeQueue pending = new();

    /// <summary>Answers that wait for their time.</summary>
    public int Pending => pending.Count;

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

        pending.Add(Engine.Clock.RealtimeSinceStartup + latency, () => bridge.RunCallback(answer));
    }

    protected override void OnAfterUpdate()
    {
        foreach (var answer in pending.TakeDue(Engine.Clock.RealtimeSinceStartup))
        {
            answer();
        }
    }
}
