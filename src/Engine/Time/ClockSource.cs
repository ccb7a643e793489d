namespace Engine;

/// <summary>
/// Where an engine instance reads wall time: the real-time clock of a window, or a manual clock that tests drive.
/// Nothing else in the engine reads the wall clock.
/// </summary>
public abstract class ClockSource
{
    /// <summary>Seconds since the source was made; never goes back.</summary>
    public abstract double RealTime { get; }

    /// <summary>The device's clock in UTC.</summary>
    public abstract DateTime UtcNow { get; }

    /// <summary>Waits until <see cref="RealTime"/> reaches <paramref name="realTime"/>; a source that cannot wait returns at once.</summary>
    public virtual void WaitUntil(double realTime)
    {
    }

    /// <summary>Called by a headless host after each frame of the given length.</summary>
    public virtual void OnFrameStepped(double seconds)
    {
    }
}
