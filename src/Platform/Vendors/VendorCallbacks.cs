using Engine;
using Platform.StandIns;

namespace Platform.Vendors;

/// <summary>
/// Calls of the vendor SDKs' stand-ins that wait on the engine's real-time clock and then run on the main thread,
/// where the real SDKs deliver their callbacks. Checked once per frame, never inside the call that queued them.
/// </summary>
/// <remarks>Calls may be queued from any thread.</remarks>
public sealed class VendorCallbacks : EngineModule
{
    private readonly RealTimeQueue pending = new();

    /// <summary>Calls that wait for their time.</summary>
    public int Pending => pending.Count;

    /// <summary>The current engine's queue.</summary>
    public static VendorCallbacks Current => GameEngine.RequireCurrent().Module<VendorCallbacks>();

    /// <summary>Runs <paramref name="call"/> on the main thread once <paramref name="seconds"/> of real time have passed.</summary>
    public void After(double seconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        pending.Add(Engine.Clock.RealtimeSinceStartup + Math.Max(0, seconds), call);
    }

    protected override void OnAfterUpdate()
    {
        foreach (var call in pending.TakeDue(Engine.Clock.RealtimeSinceStartup))
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Engine.Log.Write(LogLevel.Exception, $"Uncaught exception in a vendor SDK callback: {e.GetType().Name}: {e.Message}", e);
            }
        }
    }
}
