using System.Collections.Concurrent;
using Engine;

namespace Maltrove.Diagnostics;

/// <summary>A stopwatch by key on the device clock, logging each measured span.</summary>
/// <remarks>Main thread; kept per engine.</remarks>
public static class Performance
{
    /// <summary>One sixtieth as the single-precision value the frame estimate divides by.</summary>
    private const double FrameSeconds = 1f / 60f;

    private static readonly EngineLocal<ConcurrentDictionary<string, long>> Executions = new(static () => new(StringComparer.Ordinal));

    /// <summary>Start ticks (100 ns) of the keys being measured.</summary>
    public static IReadOnlyDictionary<string, long> RegisteredExecutions => Executions.Value;

    public static void StartExecution(string key)
    {
        if (!Executions.Value.TryAdd(key, Time.DeviceNow.Ticks))
        {
            Log.InfoFormat("The key {0} already is measured. ignoring", key);
        }
    }

    public static void EndExecution(string key)
    {
        if (!Executions.Value.TryRemove(key, out var start))
        {
            Log.InfoFormat("The key {0} already not being currently measured. ignoring", key);
            return;
        }

        var seconds = (Time.DeviceNow.Ticks - start) / (double)TimeSpan.TicksPerSecond;
        Log.InfoFormat("Execution of {0} ended. Measured time: {1}. Approx: {2} 60FPS frames", key, seconds, seconds / FrameSeconds);
    }
}
