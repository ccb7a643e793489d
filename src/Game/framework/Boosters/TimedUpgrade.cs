using System.Globalization;
using Engine;

/// <summary>
/// One timed booster: its configuration (set on the manager's list), whether it runs, and when it ends. The end time
/// is stored in UTC in the invariant round-trip form, so a change of time zone or culture neither moves nor breaks it.
/// </summary>
/// <remarks>Main thread only. A plain record; its events are not saved.</remarks>
public class TimedUpgrade
{
    public string? id;

    public string? name;

    public string? longDescription;

    public string? affectDescription;

    public Sprite? icon;

    /// <summary>The most seconds that extending may leave on a running booster; 0 means no cap.</summary>
    public double maxSeconds = 600;

    /// <summary>End the booster whenever the app starts or comes back.</summary>
    public bool expireOnAppReload;

    public bool isActive;

    public bool isPermament;

    /// <summary>When the booster ends; empty means now, and a text that does not read as a time counts as run out.</summary>
    public string? endTime;

    /// <summary>Raised when the booster starts, and for every running booster just after the manager's first frame.</summary>
    public event Action? onBegin;

    public event Action? onExpire;

    /// <summary>Raised when its time changes: each tick while it runs, each addition and each ad-time credit.</summary>
    public event Action? onValueChanged;

    /// <summary>The end time in UTC: now when none is stored, the earliest time when the stored text does not read.</summary>
    public DateTime GetEndTime()
    {
        if (string.IsNullOrEmpty(endTime))
        {
            return Time.DeviceUtcNow;
        }

        return TryReadTime(endTime, out var end) ? end : DateTime.MinValue;
    }

    /// <summary>Seconds to the end, negative once passed.</summary>
    public double GetSecondsLeft() => (GetEndTime() - Time.DeviceUtcNow).TotalSeconds;

    /// <summary>
    /// The time left as minutes and seconds ("1:15"); whole hours are dropped. A booster past its end shows "0:00"
    /// until the next tick clears it, not a negative time.
    /// </summary>
    public string GetTimeLeftString()
    {
        var milliseconds = Math.Truncate(Math.Max(GetSecondsLeft(), 0) * 1000);
        var span = milliseconds >= TimeSpan.MaxValue.TotalMilliseconds ? TimeSpan.MaxValue : TimeSpan.FromMilliseconds(milliseconds);
        return string.Format(CultureInfo.CurrentCulture, "{0:D1}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>Unless permanent, makes the booster run out at the next tick; it stays active until then.</summary>
    public void ForceExpire()
    {
        if (!isPermament)
        {
            endTime = TimeText(DateTime.MinValue);
        }
    }

    public void RaiseOnBegin() => onBegin?.Invoke();

    public void RaiseOnExpire() => onExpire?.Invoke();

    public void RaiseOnValueChanged() => onValueChanged?.Invoke();

    /// <summary>The stored form of a time: UTC, invariant round-trip.</summary>
    internal static string TimeText(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture);

    internal static bool TryReadTime(string text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
        {
            utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }

        return false;
    }

    /// <summary>The time moved by the seconds, held inside the representable range.</summary>
    internal static DateTime Later(DateTime time, double seconds)
    {
        var room = (DateTime.MaxValue - time).TotalSeconds;
        var back = (time - DateTime.MinValue).TotalSeconds;
        return seconds >= room ? DateTime.MaxValue : seconds <= -back ? DateTime.MinValue : time.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }
}
