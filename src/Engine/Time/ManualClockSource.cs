namespace Engine;

/// <summary>A clock that moves only when told: each headless frame advances it by the frame's length.</summary>
/// <remarks>The test harness derives its clock from it, to hold it while web exchanges are in flight.</remarks>
public class ManualClockSource : ClockSource
{
    private double realTime;
    private DateTime utcStart;

    public ManualClockSource(DateTime? utcStart = null)
    {
        this.utcStart = utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public override double RealTime => realTime;

    public override DateTime UtcNow => utcStart.AddSeconds(realTime);

    /// <summary>Moves real time (and the device clock) on without a frame, as a slow start-up or a stall would.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        realTime += seconds;
    }

    /// <summary>Sets the device clock without moving real time, as a user changing the phone's clock would.</summary>
    public void SetUtcNow(DateTime utcNow) => utcStart = utcNow.ToUniversalTime().AddSeconds(-realTime);

    /// <summary>The wait passes at once: real time moves on to the moment waited for.</summary>
    public override void WaitUntil(double realTime) => Advance(Math.Max(0, realTime - this.realTime));

    public override void OnFrameStepped(double seconds) => Advance(seconds);
}
