using System.Diagnostics;

namespace Engine;

/// <summary>The wall clock, for the window host. The one place in src that reads it.</summary>
public sealed class SystemClockSource : ClockSource
{
#pragma warning disable RS0030 // the real-time source is the one reader of the wall clock
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public override double RealTime => stopwatch.Elapsed.TotalSeconds;

    public override DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
