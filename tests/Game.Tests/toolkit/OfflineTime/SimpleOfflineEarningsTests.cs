/*
 * Checks SimpleOfflineEarnings directly, without its manager: what it stores in Prefs, how it
 * reads that back, and which absences it reports. A test stores a time, moves the device clock,
 * and calls CheckOfflineTime, which reports the hours since the stored time and then stores the
 * current one. The earnings object and the reports list are made anew for each test, and the test
 * clock gives exact results.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Toolkit.OfflineTime;

public sealed class SimpleOfflineEarningsTests : IDisposable
{
    /// <summary>
    /// The stored key is the prefix "offlineTime-" followed by the id given to the constructor.
    /// </summary>
    private const string Key = "offlineTime-farm";

    private readonly TestEngine host = new();
    private readonly List<double> reports = [];
    private readonly SimpleOfflineEarnings earnings;

    public SimpleOfflineEarningsTests()
    {
        earnings = new SimpleOfflineEarnings("farm") { onOfflineEarnings = reports.Add };
    }

    public void Dispose() => host.Dispose();

    private static string RoundTrip(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);

    [Fact]
    public void Check_WithNothingStored_ReportsNothing_AndStoresTheTime()
    {
        earnings.CheckOfflineTime();

        Assert.Empty(reports);
        Assert.Equal(RoundTrip(Time.DeviceUtcNow), Prefs.GetString(Key));
    }

    [Fact]
    public void Save_StoresUtcInTheRoundTripForm()
    {
        earnings.SaveOfflineTime();

        var text = Prefs.GetString(Key);
        // The text keeps seven fractional digits and ends in Z, so it names a UTC moment whatever
        // the device's culture or time zone.
        Assert.Equal("2026-01-01T12:00:00.0000000Z", text);
    }

    [Theory]
    [InlineData(30 * 3600.0, 12.0)]
    [InlineData(5 * 3600.0, 5.0)]
    [InlineData(36.0, 0.01)]
    [InlineData(18.0, null)]
    [InlineData(-2 * 3600.0, null)]
    public void Check_ReportsTheHoursAway_CappedAndAboveTheMinimum(double secondsAway, double? expectedHours)
    {
        earnings.SaveOfflineTime();
        var back = Time.DeviceUtcNow.AddSeconds(secondsAway);
        host.Clock.SetUtcNow(back);

        earnings.CheckOfflineTime();

        if (expectedHours is { } hours)
        {
            Assert.Equal(hours, Assert.Single(reports), 6);
        }
        else
        {
            Assert.Empty(reports);
        }

        // The new time is stored in every case, even when nothing was reported, so a skipped
        // absence is not added to the next one.
        Assert.Equal(RoundTrip(back), Prefs.GetString(Key));
    }

    [Fact]
    public void Check_MeasuresOnlySinceTheLastCheck()
    {
        earnings.SaveOfflineTime();
        host.Clock.SetUtcNow(Time.DeviceUtcNow.AddHours(2));
        earnings.CheckOfflineTime();
        host.Clock.SetUtcNow(Time.DeviceUtcNow.AddHours(1));

        earnings.CheckOfflineTime();

        // The second value is 1 and not 3, because the first check moved the stored time forward.
        Assert.Equal([2.0, 1.0], reports);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void Check_ReadsTheOlderLocalTimeText_OfTheDeviceCulture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var leftLocal = Time.DeviceNow.AddHours(-3);
            // Writes local time in the culture's default format, without a UTC mark, so the check
            // has to parse it with the current culture and convert it.
            Prefs.SetString(Key, leftLocal.ToString(CultureInfo.CurrentCulture));

            earnings.CheckOfflineTime();

            Assert.Equal(3.0, Assert.Single(reports), 6);
            // One check is enough to replace the old text with the UTC form.
            Assert.Equal(RoundTrip(Time.DeviceUtcNow), Prefs.GetString(Key));
        }
        finally
        {
            // The culture outlives the method on this thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("")]
    public void Check_WithAnUnreadableText_CountsAsNothingStored(string stored)
    {
        Prefs.SetString(Key, stored);

        earnings.CheckOfflineTime();

        Assert.Empty(reports);
        Assert.Equal(RoundTrip(Time.DeviceUtcNow), Prefs.GetString(Key));
    }

    [Fact]
    public void Constructor_WithLimits()
    {
        var custom = new SimpleOfflineEarnings("mine", 1f, 2f) { onOfflineEarnings = reports.Add };
        custom.SaveOfflineTime();
        host.Clock.SetUtcNow(Time.DeviceUtcNow.AddMinutes(30));
        custom.CheckOfflineTime();
        host.Clock.SetUtcNow(Time.DeviceUtcNow.AddHours(5));
        custom.CheckOfflineTime();

        // Half an hour is under the minimum of 1 and is not reported; 5 hours are cut to the
        // maximum of 2.
        Assert.Equal([2.0], reports);
        Assert.True(Prefs.HasKey("offlineTime-mine"));
    }
}
