using System.Globalization;

/// <summary>Remaining-time texts of the timer services.</summary>
internal static class TimeText
{
    // About 28,000 years: keeps an endless or absurd delay inside what a time span can hold.
    private const double MaxMilliseconds = 9e14;

    /// <summary>"m:ss" from the minutes and seconds components of the span (whole hours dropped), rounded to milliseconds.</summary>
    public static string MinutesSeconds(double seconds)
    {
        var milliseconds = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        milliseconds = double.IsNaN(milliseconds) ? 0 : Math.Clamp(milliseconds, -MaxMilliseconds, MaxMilliseconds);
        var span = TimeSpan.FromTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
        return string.Format(CultureInfo.CurrentCulture, "{0:D1}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>The seconds rounded up to a whole number, as plain text.</summary>
    public static string CeilingSeconds(double seconds)
    {
        var whole = Math.Ceiling(seconds);
        whole = double.IsNaN(whole) ? 0 : Math.Clamp(whole, -MaxMilliseconds, MaxMilliseconds);
        return ((long)whole).ToString(CultureInfo.CurrentCulture);
    }
}
