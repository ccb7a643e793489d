using Platform.Android;
using Platform.StandIns;

namespace Platform.Tests.StandIns;

public class StandInProfileTests
{
    [Fact]
    public void TheDataFoldersProfile_SetsTheStandIns_WithPathsBesideIt()
    {
        using var test = new TestEngine();
        var folder = test.Engine.Folders.PersistentDataPath;
        File.WriteAllText(Path.Combine(folder, StandInProfile.FileName), """
            { "latency": 0, "offline": true, "remoteConfig": "remote.json", "analyticsLog": "logs/analytics.log",
              "outcomes": { "remoteConfig.initialize": "Never" } }
            """);

        var profile = AndroidBridge.Current.Profile;

        Assert.Equal(0, profile.Latency);
        Assert.True(profile.Offline);
        // Relative paths are resolved against the folder that holds the profile.
        Assert.Equal(Path.Combine(folder, "remote.json"), profile.RemoteConfigPath);
        Assert.Equal(Path.Combine(folder, "logs", "analytics.log"), profile.AnalyticsLogPath);
        // An outcome named in the file wins over offline: initialize gives Never, while fetch,
        // which has no entry, gives Fail.
        Assert.Equal(StandInOutcome.Never, profile.Next(StandInProfile.RemoteConfigInitialize));
        Assert.Equal(StandInOutcome.Fail, profile.Next(StandInProfile.RemoteConfigFetch));
    }

    [Fact]
    public void ABrokenProfile_IsLoggedAsAnError_AndTheDefaultsStay()
    {
        using var test = new TestEngine();
        File.WriteAllText(Path.Combine(test.Engine.Folders.PersistentDataPath, StandInProfile.FileName), "{ \"latency\": ");

        var profile = AndroidBridge.Current.Profile;

        // The file names latency but breaks off before its value, so this is the built-in default.
        Assert.Equal(0.25, profile.Latency);
        Assert.Null(profile.RemoteConfigPath);
        Assert.Contains(test.Errors, static e => e.Contains(StandInProfile.FileName, StringComparison.Ordinal));
    }
}
