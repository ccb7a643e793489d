namespace Engine;

/// <summary>
/// Holds a window's frames to the display's refresh rate where vsync does not: once frames keep coming much faster than
/// the display shows them, each frame waits (on the clock source) for its turn, one refresh period after the last.
/// Where vsync holds, frames come a period apart by themselves and nothing waits.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The refresh rate taken when the display does not say.</summary>
    public const int DefaultRefreshRate = 60;

    // This many frames in a row this much shorter than a period say vsync does not hold: a vsynced frame can come a
    // little early, never a fifth of a period early ten times running.
    private const int FastFramesToCap = 10;
    private const double FastShare = 0.8;

    private readonly ClockSource clock;
    private int fastFrames;
    private double due;

    /// <param name="clock">The clock the frames are measured and waited on.</param>
    /// <param name="refreshRate">The display's refresh in hertz; 0 or less when it is not known.</param>
    public FramePacer(ClockSource clock, int refreshRate)
    {
        this.clock = clock;
        Period = 1.0 / (refreshRate > 0 ? refreshRate : DefaultRefreshRate);
    }

    /// <summary>Seconds from one frame to the next at the display's refresh.</summary>
    public double Period { get; }

    /// <summary>Whether frames are being held back: vsync was found not to hold.</summary>
    public bool IsCapping { get; private set; }

    /// <summary>
    /// Called as a frame is about to start, with when the last one started: waits for the frame's turn while capping,
    /// and answers the clock's time after that.
    /// </summary>
    public double Pace(double lastStart)
    {
        var now = clock.RealTime;
        if (!IsCapping)
        {
            fastFrames = now - lastStart < Period * FastShare ? fastFrames + 1 : 0;
            IsCapping = fastFrames >= FastFramesToCap;
            due = now;
            return now;
        }

        // Turns fall a period apart, so waits that overshoot do not slow the rate; after a long frame the turns start
        // again from now rather than hurrying to catch up.
        due = Math.Max(due + Period, now);
        if (now >= due)
        {
            return now;
        }

        clock.WaitUntil(due);
        return clock.RealTime;
    }
}
