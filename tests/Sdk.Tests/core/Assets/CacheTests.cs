/*
 * Exercises the file cache directly, without downloads: sidecar writing and reading, version
 * checks, lookup by address, deletion, moving and listing. A cached item is a file plus a .meta
 * sidecar that stores its version, type and extension. The sidecar is named without that
 * extension, so lookups and deletions must translate between the two names. Each test prepares
 * files on disk, calls the cache, then checks both its answer and the files left behind.
 */
using Maltrove.Assets;

namespace Sdk.Tests.core.Assets;

public sealed class CacheTests : AssetsTest
{
    public CacheTests()
    {
        // The base set-up may already have logged, and the version test below searches the whole
        // log, so it must start empty.
        host.Log.Clear();
    }

    [Theory]
    [InlineData(3u, "image/png", ".png", "{\"fileVersion\":3,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}")]
    [InlineData(1u, null, "", "{\"fileVersion\":1,\"mimeType\":null,\"fileExtension\":\"\"}")]
    public void TheSidecar_HoldsVersionTypeAndExtension_InThatOrder(uint version, string? mime, string extension, string text)
    {
        Directory.CreateDirectory(Data("Temp"));
        File.WriteAllText(Data("Temp/a_1"), "x");

        // The file must exist before its sidecar is made, as the next test shows for a missing
        // one.
        Cache.CreateFileMeta("Temp/a_1", version, mime, extension);

        Assert.Equal(text, File.ReadAllText(Data("Temp/a_1.meta")));
        var read = Cache.LoadFileMeta("Temp/a_1.meta", Cache.CacheTargetDirectory)!;
        Assert.Equal((version, mime, extension), (read.fileVersion, read.mimeType, read.fileExtension));
    }

    [Fact]
    public void ASidecar_ForAMissingFile_IsRefused() =>
        Assert.Equal("Meta file cannot be created for non existing file: \"Temp/none\".", Assert.Throws<InvalidOperationException>(() => Cache.CreateFileMeta("Temp/none", 1, null, "")).Message);

    [Theory]
    [InlineData(3u, 2u, true, true)]
    [InlineData(2u, 2u, true, false)]
    [InlineData(1u, 2u, false, false)]
    public void TheVersionCheck_AnswersStoredAtLeastRequired_AndWarnsWhenHigher(uint stored, uint required, bool upToDate, bool warns)
    {
        // A stored 3 against a required 2 is current but warned about, 2 against 2 is current and
        // silent, and 1 against 2 is out of date. Being too new is therefore never a reason to
        // download again.
        Cached("AssetBundles/r/v", stored);

        Assert.Equal(upToDate, Cache.IsCachedVersionUpToDate("AssetBundles/r/v", required));
        Assert.Equal(warns, host.Log.Entries.Any(e => e.Message.Contains("version is higher than required", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheVersionCheck_WithoutSidecarOrFile_IsFalse()
    {
        Directory.CreateDirectory(Data("AssetBundles"));
        File.WriteAllText(Data("AssetBundles/bare"), "x");

        // The first path has a file but no sidecar to give its version, the second has neither;
        // both count as not cached.
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/bare", 1));
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/none", 1));
    }

    [Fact]
    public void AnAddressLookup_FindsTheStoredExtension_AndAnOutdatedCopyIsNamedButNotCurrent()
    {
        const string url = "https://cdn.example/video.mp4";
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Assert.Null(Cache.GetCachedFilePathForUrl(url, 1, out var none));
        Cached(basePath, 1, ".mp4");

        // The address alone gives only the base path; the .mp4 comes from the stored sidecar.
        Assert.Equal(basePath + ".mp4", AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata));
        Assert.Equal(".mp4", metadata!.fileExtension);
        // Version 1 is stored and 2 is asked for: the path is still returned, and only the out
        // flag tells the caller that the copy is too old.
        Assert.Equal(basePath + ".mp4", Cache.GetCachedFilePathForUrl(url, 2, out var outdated));
        Assert.Equal(basePath + ".mp4", Cache.GetCachedFilePathForUrl(url, 1, out var current));
        Assert.Equal((false, false, true), (none, outdated, current));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"fileVersion\":1,\"mimeType\":null,\"fileExtension\":\"/../../escape\"}")]
    public void AnUnreadableSidecar_CountsAsAbsent_AndIsDeletedWithItsFile(string text)
    {
        const string url = "https://cdn.example/video.mp4";
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        Cached(basePath, 1, ".mp4");
        // The second text is valid JSON, but its extension would lead out of the cache folder once
        // added to the path, so it must be treated like text that cannot be parsed.
        File.WriteAllText(Data(basePath + ".meta"), text);

        Assert.Null(Cache.GetCachedFilePathForUrl(url, 1, out _));

        Assert.Empty(FilesUnder("Temp"));
    }

    [Fact]
    public void Delete_FindsTheSidecarNamedWithoutTheExtension_AndRemovesFoldersLeftEmpty()
    {
        Cached("Temp/video_12345", 1, ".mp4");
        Cached("Temp/other_1", 1);
        Cached("AssetBundles/r/v", 1);

        // The sidecar is Temp/video_12345.meta, so the .mp4 has to be dropped to find it.
        Cache.DeleteFile("Temp/video_12345.mp4", false);
        // Removing v empties r, and removing r empties AssetBundles, so both go; the climb stops
        // at the data folder, which must survive.
        Cache.DeleteFile("AssetBundles/r/v", true);

        Assert.Equal(["Temp/other_1", "Temp/other_1.meta"], FilesUnder("Temp"));
        Assert.False(Directory.Exists(Data("AssetBundles")));
        Assert.True(Directory.Exists(DataFolder));
    }

    [Fact]
    public void Move_NeedsTheSidecar_AndReplacesWhatIsAtTheTarget()
    {
        Directory.CreateDirectory(Data("AssetBundles"));
        File.WriteAllText(Data("AssetBundles/lonely"), "x");
        Cached("AssetBundles/old", 2, content: "new");
        Cached("AssetBundles/r/v", 1, content: "stale");

        // Without a sidecar the version would be unknown at the target, so nothing is moved and
        // nothing is thrown.
        Cache.MoveFile("AssetBundles/lonely", "AssetBundles/moved");
        Cache.MoveFile("AssetBundles/old", "AssetBundles/r/v");

        Assert.False(File.Exists(Data("AssetBundles/moved")));
        Assert.Equal("new", File.ReadAllText(Data("AssetBundles/r/v")));
        // The target held version 1 before, so this passes only if the sidecar moved along with
        // the content.
        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/r/v", 2));
        Assert.False(File.Exists(Data("AssetBundles/old.meta")));
    }

    [Fact]
    public void Listing_NamesFilesAsStored_SkipsEmptySidecars_AndDropsUnreadableOnes()
    {
        Cached("Temp/clip_12345", 1, ".mp4");
        Cached("Temp/sub/page_2", 1, ".html");
        Cached("Temp/raw_3", 1);
        File.WriteAllText(Data("Temp/empty_4.meta"), "");
        Cached("Temp/bad_5", 1, ".png");
        File.WriteAllText(Data("Temp/bad_5.meta"), "{broken");

        var listed = Cache.GetFilesInDirectory("Temp");

        // Sorted here so that the test does not depend on the order in which the files are listed.
        // The empty sidecar adds no entry, and bad_5 is left out and deleted.
        Assert.Equal(["Temp/clip_12345.mp4", "Temp/raw_3", "Temp/sub/page_2.html"], listed.Order());
        Assert.False(File.Exists(Data("Temp/bad_5.png")));
        Assert.Empty(Cache.GetFilesInDirectory("Nowhere"));
    }
}
