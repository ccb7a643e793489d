using System.Diagnostics;

namespace Engine;

/// <summary>The wall clock, for the window host. The one place in src that reads it.</summary>
public sealed class SystemClockSource : ClockSource
{
#pragma warning disable RS0030 // the real-time source is the one reader of the wall clock
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public override double RealTime => stopwatch.Elapsed.TotalSeconds;

    public override DateTime UtcNow => DateTime.UtcNow;

    /// <summary>Sleeps to the moment, by whole milliseconds rounded up: a waiting window frees its core.</summary>
    public override void WaitUntil(double realTime)
    {
        for (var left = realTime - RealTime; left > 0; left = realTime - RealTime)
        {
            Thread.Sleep((int)Math.Ceiling(left * 1000));
        }
    }
#pragma warning restore RS0030
}
