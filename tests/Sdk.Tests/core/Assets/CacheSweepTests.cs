/*
 * Checks the clean-up done when the service starts: each test lays out cached files and sidecars,
 * calls Start, then lists what is left on disk. Files under Temp are judged by last access time
 * against a retention, those under AssetBundles by whether the configuration given to Start names
 * them. The files must be in place before Start.
 */
namespace Sdk.Tests.core.Assets;

public sealed class CacheSweepTests : AssetsTest
{
    [Fact]
    public void TheStart_DeletesTemporaryFilesUnusedForLongerThanTheRetention_AndKeepsOnesAtTheBoundary()
    {
        var now = Engine.Time.DeviceUtcNow;
        Cached("Temp/stale_1", 1, ".mp4");
        Cached("Temp/edge_2", 1, ".png");
        Cached("Temp/fresh_3", 1);
        File.SetLastAccessTimeUtc(Data("Temp/stale_1.mp4"), now - TimeSpan.FromDays(7) - TimeSpan.FromSeconds(1));
        // Exactly seven days is still kept, while one second more is deleted.
        File.SetLastAccessTimeUtc(Data("Temp/edge_2.png"), now - TimeSpan.FromDays(7));
        File.SetLastAccessTimeUtc(Data("Temp/fresh_3"), now);

        Start();

        Assert.Equal(["Temp/edge_2.meta", "Temp/edge_2.png", "Temp/fresh_3", "Temp/fresh_3.meta"], FilesUnder("Temp"));
    }

    [Fact]
    public void TheStart_DeletesUnconfiguredResourcesWithTheirFolders_AndCorruptSidecars_AndKeepsConfiguredOnes()
    {
        Cached("AssetBundles/gone/v", 1);
        Cached("AssetBundles/kept", 1);
        Cached("AssetBundles/skins/hd", 1);
        Cached("AssetBundles/skins/old", 1);
        Cached("AssetBundles/broken", 1);
        // The JSON is cut short, and "broken" is configured below, so only its unreadable sidecar
        // can cause the deletion.
        File.WriteAllText(Data("AssetBundles/broken.meta"), "{\"fileVersion\":");
        Cached("Temp/fresh_1", 1);
        File.SetLastAccessTimeUtc(Data("Temp/fresh_1"), Engine.Time.DeviceUtcNow);

        Start("{\"resources\":[{\"identifier\":\"kept\"},{\"identifier\":\"broken\"},{\"identifier\":\"skins\",\"variants\":[{\"identifier\":\"hd\"}]}]}");

        Assert.Equal(["AssetBundles/kept", "AssetBundles/kept.meta", "AssetBundles/skins/hd", "AssetBundles/skins/hd.meta"], FilesUnder("AssetBundles"));
        Assert.False(Directory.Exists(Data("AssetBundles/gone")));
        Assert.Equal(["Temp/fresh_1", "Temp/fresh_1.meta"], FilesUnder("Temp"));
    }

    [Fact]
    public void TheRetention_IsConfiguredInDays()
    {
        var now = Engine.Time.DeviceUtcNow;
        Cached("Temp/day_1", 1);
        // A day and a second is within the seven days used without configuration, so the deletion
        // proves the setting is read.
        File.SetLastAccessTimeUtc(Data("Temp/day_1"), now - TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));

        Start("{\"temporaryResourcesRetention\":1}");

        Assert.Empty(FilesUnder("Temp"));
    }
}
