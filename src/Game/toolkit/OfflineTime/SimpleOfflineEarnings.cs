using System.Globalization;
using Engine;

/// <summary>
/// Measures in hours, by the device clock, how long the app was away since the last save or check, and reports it,
/// capped, to <see cref="onOfflineEarnings"/>.
/// </summary>
/// <remarks>
/// Main thread only. The time of leaving is stored under "offlineTime-" + id in UTC, in the invariant round-trip form,
/// so neither a change of time zone or daylight saving nor a change of the device language shifts it; the local-time
/// text of earlier versions is still read.
/// </remarks>
public class SimpleOfflineEarnings
{
    public const string KeyPrefix = "offlineTime-";

    /// <summary>Receives the hours away, at most <see cref="maxOfflineTime"/>.</summary>
    public Action<double> onOfflineEarnings = static _ => { };

    /// <summary>Hours below this give no call.</summary>
    public float minOfflineTime = 0.01f;

    /// <summary>The most hours ever reported.</summary>
    public float maxOfflineTime = 12f;

    public string id;

    public SimpleOfflineEarnings(string id)
    {
        this.id = id;
    }

    public SimpleOfflineEarnings(string id, float minOfflineTime, float maxOfflineTime)
    {
        this.id = id;
        this.minOfflineTime = minOfflineTime;
        this.maxOfflineTime = maxOfflineTime;
    }

    private string Key => KeyPrefix + id;

    /// <summary>Stores the device's current time. The store is not flushed here.</summary>
    public void SaveOfflineTime() =>
        Prefs.SetString(Key, Time.DeviceUtcNow.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>
    /// Measures the hours since the stored time, stores the current time, and reports the hours when they reach the minimum.
    /// With nothing readable stored, the current time serves, so nothing is reported.
    /// </summary>
    public void CheckOfflineTime()
    {
        var now = Time.DeviceUtcNow;
        var stored = TryReadStored(Prefs.GetString(Key, ""), out var storedUtc) ? storedUtc : now;
        var hours = (now - stored).TotalHours;
        SaveOfflineTime();

        // A clock set back gives negative hours, which stay below the minimum.
        if (hours >= minOfflineTime)
        {
            onOfflineEarnings?.Invoke(Math.Min(hours, maxOfflineTime));
        }
    }

    /// <summary>Reads the round-trip UTC form, or the local date and time in the device's culture that earlier versions wrote.</summary>
    internal static bool TryReadStored(string text, out DateTime utc)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            utc = default;
            return false;
        }

        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var roundTrip))
        {
            utc = roundTrip.Kind == DateTimeKind.Utc ? roundTrip : roundTrip.ToUniversalTime();
            return true;
        }

        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal, out var local))
        {
            utc = local;
            return true;
        }

        utc = default;
        return false;
    }
}
