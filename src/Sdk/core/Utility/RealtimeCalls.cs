using Engine;

namespace Maltrove.Utility;

/// <summary>
/// Calls made once a span of the engine's real time has passed, for work that cannot wait for the host service
/// (which starts with the other services). Checked once per frame, so a stepped test and the game share the rule.
/// </summary>
/// <remarks>Main thread.</remarks>
internal sealed class RealtimeCalls : EngineModule
{
    private readonly List<(double Due, Action Call)> pending = [];

    /// <summary>Calls <paramref name="call"/> at the first frame <paramref name="seconds"/> of real time from now; the answer cancels it.</summary>
    public static Action After(double seconds, Action call)
    {
        var engine = GameEngine.RequireCurrent();
        var calls = engine.Module<RealtimeCalls>();
        var entry = (engine.Clock.RealtimeSinceStartup + Math.Max(0, seconds), call);
        calls.pending.Add(entry);
        return () => calls.pending.Remove(entry);
    }

    protected override void OnAfterUpdate()
    {
        var now = Engine.Clock.RealtimeSinceStartup;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                var call = pending[i].Call;
                pending.RemoveAt(i--);
                call();
            }
        }
    }
}
