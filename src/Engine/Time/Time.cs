namespace Engine;

/// <summary>The clocks of the engine instance current on the calling thread.</summary>
public static class Time
{
    private static EngineClock Clock => GameEngine.RequireCurrent().Clock;

    /// <summary>Game time in seconds: scaled time since start; inside a fixed step, the fixed time.</summary>
    public static float GameTime => (float)GameTimeAsDouble;

    public static double GameTimeAsDouble => Clock.GameTimeNow;

    /// <summary>Scaled frame time; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime
    {
        get
        {
            var clock = Clock;
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>Real seconds since the engine started; runs on at time scale 0 and while paused.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;

    public static float FixedTime => (float)Clock.FixedTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int FrameCount => Clock.FrameCount;

    public static bool InFixedStep => Clock.InFixedStep;

    /// <summary>The device clock, local time.</summary>
    public static DateTime DeviceNow => Clock.Now;

    /// <summary>The device clock, UTC.</summary>
    public static DateTime DeviceUtcNow => Clock.UtcNow;
}
