namespace Engine;

/// <summary>
/// The time of one engine instance. The frame loop advances it; <see cref="Time"/> reads it.
/// </summary>
/// <remarks>
/// Game time is the sum of the scaled lengths of the frames stepped so far, so it is exactly 0 until the first frame.
/// Inside a fixed step, the scaled frame time is the fixed step length and game time is the fixed time.
/// Real time comes from the <see cref="ClockSource"/> and runs on at time scale 0 and while paused.
/// </remarks>
public sealed class EngineClock
{
    /// <summary>A long frame (a stall, a debugger) counts as this long, so the fixed steps it asks for stay bounded.</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    private readonly double realStart;
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    internal EngineClock(ClockSource source)
    {
        Source = source;
        realStart = source.RealTime;
    }

    public ClockSource Source { get; }

    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Game time as <see cref="Time.GameTimeAsDouble"/> reads it: inside a fixed step, the fixed time.</summary>
    public double GameTimeNow => InFixedStep ? FixedTime : GameTime;

    public double FixedTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float SmoothDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public double RealtimeSinceStartup => Source.RealTime - realStart;

    public DateTime UtcNow => Source.UtcNow;

    public DateTime Now => Source.UtcNow.ToLocalTime();

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            }

            fixedDeltaTime = value;
        }
    }

    internal double FixedAccumulator { get; private set; }

    internal void BeginFrame(double unscaledSeconds)
    {
        var unscaled = Math.Min(Math.Max(unscaledSeconds, 0), MaximumDeltaTime);
        var scaled = unscaled * timeScale;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)scaled;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + ((DeltaTime - SmoothDeltaTime) * 0.2f);
        UnscaledTime += unscaled;
        GameTime += scaled;
        FixedAccumulator += scaled;
    }

    /// <summary>Takes one fixed step out of the accumulated time, if there is one to take.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps 0.02 + 0.02 + ... from missing a step to rounding.
        if (FixedAccumulator + 1e-9 < fixedDeltaTime)
        {
            return false;
        }

        FixedAccumulator -= fixedDeltaTime;
        FixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
