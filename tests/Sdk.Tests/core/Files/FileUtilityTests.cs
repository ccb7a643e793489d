/*
 * Exercises FileUtility's path building, packed-asset reads, local file operations and I/O error
 * rule. The path and rule tests compare plain values, while the file tests plant or create real
 * files in the engine's folders and then check three things: the returned value, what is on disk,
 * and the messages in host.Errors. The constructor sets the data path before each test case,
 * because xUnit builds a new instance for each one, and several expected strings repeat that path.
 * Refusals show up as false or null plus a logged error, not as exceptions, except where a test
 * asserts a throw.
 */
using Maltrove.Utility;

namespace Sdk.Tests.core.Files;

public sealed class FileUtilityTests : SdkTest
{
    public FileUtilityTests()
    {
        Application.DataPath = "/data/app/x/some.name.apk";
        // The packed-file tests write into this folder with System.IO, which fails if the folder
        // doesn't exist.
        Directory.CreateDirectory(Application.StreamingAssetsPath);
    }

    /// <summary>
    /// Global returns the relative path unchanged, DataPath puts the folder and one slash before
    /// it, and StreamingAssets builds a URL into the package.
    /// </summary>
    [Theory]
    [InlineData(TargetDirectory.Global, "a/b.json")]
    [InlineData(TargetDirectory.DataPath, "/data/app/x/some.name.apk/a/b.json")]
    [InlineData(TargetDirectory.StreamingAssets, "jar:file:///data/app/x/some.name.apk!/assets/a/b.json")]
    public void GetGlobalPathToFile_JoinsTheTargetsFolder(TargetDirectory target, string expected) =>
        Assert.Equal(expected, FileUtility.GetGlobalPathToFile("a/b.json", target));

    [Fact]
    public void GetGlobalPathToFile_UsesTheEnginesDataAndCacheFolders()
    {
        // These two folders come from the running engine, so the expected values are read from it
        // instead of being written as literals.
        Assert.Equal(Path.Combine(host.Engine.Folders.PersistentDataPath, "a"), FileUtility.GetGlobalPathToFile("a", TargetDirectory.PersistentDataPath));
        Assert.Equal(Path.Combine(host.Engine.Folders.TemporaryCachePath, "a"), FileUtility.GetGlobalPathToFile("a", TargetDirectory.Cache));
        // A number cast to an undefined target must throw; a silent fallback would send files to
        // the wrong folder.
        Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("a", (TargetDirectory)9));
    }

    /// <summary>
    /// Only the package file name before "!/" is replaced, so some.name.apk becomes base.apk. A
    /// path that already names base.apk, or names no package at all, comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/app/x/some.name.apk!/assets/x", "jar:file:///data/app/x/base.apk!/assets/x")]
    [InlineData("jar:file:///data/app/x/base.apk!/assets/x", "jar:file:///data/app/x/base.apk!/assets/x")]
    [InlineData("/data/app/x/assets/x", "/data/app/x/assets/x")]
    public void GetBasePackagePath_RenamesThePackageFile(string path, string expected) =>
        Assert.Equal(expected, FileUtility.GetBasePackagePath(path));

    [Fact]
    public void PackedFiles_ReadTextLineByLine_BytesToTheEnd_AndEmptyCountsAbsent()
    {
        var assets = Application.StreamingAssetsPath;
        File.WriteAllText(Path.Combine(assets, "lines.txt"), "a\nb");
        File.WriteAllBytes(Path.Combine(assets, "empty.txt"), []);
        // The cast wraps after 255, so the bytes repeat 0 to 255 and the last one is 63 (199,999
        // mod 256). At this length, a reader that stopped after one partial read would return a
        // shorter array and fail the comparison.
        var big = Enumerable.Range(0, 200_000).Select(static i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(assets, "big.bin"), big);

        // Packed text is rebuilt line by line with a newline after each, so "a\nb" gains a final
        // newline. Callers that need the exact content must read bytes.
        Assert.Equal("a\nb\n", FileUtility.ReadTextFile("lines.txt", TargetDirectory.StreamingAssets));
        Assert.Equal(big, FileUtility.ReadBinaryFile("big.bin", TargetDirectory.StreamingAssets));
        // A packed file of zero length counts as absent: it doesn't exist for FileExists, and
        // reading it gives null, just like the missing file below.
        Assert.False(FileUtility.FileExists("empty.txt", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadTextFile("empty.txt", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadBinaryFile("missing.bin", TargetDirectory.StreamingAssets));
        // Climbing out of the packed folder with ".." is answered with a plain false.
        Assert.False(FileUtility.FileExists("../data/prefs.db", TargetDirectory.StreamingAssets));
    }

    /// <summary>
    /// Writing has its own message; the other four operations share one.
    /// </summary>
    [Theory]
    [InlineData("write", "You can't write to Streaming assets in runtime!")]
    [InlineData("create", "You can't modify Streaming Assets in runtime!")]
    [InlineData("delete", "You can't modify Streaming Assets in runtime!")]
    [InlineData("move", "You can't modify Streaming Assets in runtime!")]
    [InlineData("deleteDirectory", "You can't modify Streaming Assets in runtime!")]
    public void Changes_ToThePackedFiles_AreRefused(string operation, string message)
    {
        File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "kept.txt"), "kept");
        // The last arm serves "deleteDirectory", but it would also catch a misspelled operation
        // name, so keep the names in step with the rows above.
        var result = operation switch
        {
            "write" => FileUtility.WriteTextFile("kept.txt", "new", TargetDirectory.StreamingAssets),
            "create" => FileUtility.CreateDirectory("d", TargetDirectory.StreamingAssets),
            "delete" => FileUtility.DeleteFile("kept.txt", TargetDirectory.StreamingAssets),
            "move" => FileUtility.MoveFile("kept.txt", "moved.txt", TargetDirectory.StreamingAssets),
            _ => FileUtility.DeleteDirectory("", TargetDirectory.StreamingAssets),
        };

        Assert.False(result);
        Assert.Contains(message, host.Errors);
        // A false result alone wouldn't prove that the file was left alone, so its content is read
        // back without going through FileUtility.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Application.StreamingAssetsPath, "kept.txt")));
    }

    [Fact]
    public void LocalFiles_WriteReadMoveAndDelete()
    {
        const TargetDirectory data = TargetDirectory.PersistentDataPath;

        // Nothing has made a/b yet, so the write has to create the missing folders itself.
        Assert.True(FileUtility.WriteTextFile("a/b/c.txt", "héllo", data));
        Assert.Equal("héllo", FileUtility.ReadTextFile("a/b/c.txt", data));
        // Moving a file that isn't there answers false instead of throwing.
        Assert.False(FileUtility.MoveFile("a/b/none.txt", "a/x.txt", data));
        Assert.True(FileUtility.WriteTextFile("a/occupied.txt", "o", data));
        // The refused move must leave the source in place, because the successful move below uses
        // the same file.
        Assert.False(FileUtility.MoveFile("a/b/c.txt", "a/occupied.txt", data));
        Assert.Contains("Cannot move file to the occupied path.", host.Errors);
        // The folder z doesn't exist before this call, so a move also creates the folder of its
        // target.
        Assert.True(FileUtility.MoveFile("a/b/c.txt", "z/c.txt", data));
        Assert.False(FileUtility.FileExists("a/b/c.txt", data));
        // The byte comparison pins the encoding: UTF-8 with no byte order mark, six bytes here
        // because é takes two.
        Assert.Equal("héllo"u8.ToArray(), FileUtility.ReadBinaryFile("z/c.txt", data));
        // The folder still holds occupied.txt, so the delete has to be recursive.
        Assert.True(FileUtility.DeleteDirectory("a", data));
        Assert.False(FileUtility.DirectoryExists("a", data));
        Assert.Null(FileUtility.ReadTextFile("a/occupied.txt", data));
    }

    /// <summary>The data folder's "Temp" is a link to a folder outside it: nothing reaches through it, nor climbs out by "..".</summary>
    [Theory]
    [InlineData("write")]
    [InlineData("read")]
    [InlineData("exists")]
    [InlineData("delete")]
    [InlineData("deleteDirectory")]
    [InlineData("move")]
    [InlineData("download")]
    [InlineData("climb")]
    public void PathsThatLeadOutOfTheirFolder_AreRefused(string operation)
    {
        const TargetDirectory data = TargetDirectory.PersistentDataPath;
        var outside = Directory.CreateDirectory(Path.Combine(host.Root, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "kept.txt"), "kept");
        Directory.CreateSymbolicLink(Path.Combine(Application.PersistentDataPath, "Temp"), outside);
        // This is the source for the "move" row. It lies directly in the data folder, so only the
        // target of that move leads outside.
        FileUtility.WriteTextFile("mine.txt", "mine", data);

        // The arms return bool, string or a download status, hence the object type.
        object? result = operation switch
        {
            "write" => FileUtility.WriteTextFile("Temp/creative.png", "x", data),
            "read" => FileUtility.ReadTextFile("Temp/kept.txt", data),
            "exists" => FileUtility.FileExists("Temp/kept.txt", data),
            "delete" => FileUtility.DeleteFile("Temp/kept.txt", data),
            "deleteDirectory" => FileUtility.DeleteDirectory("Temp", data),
            "move" => FileUtility.MoveFile("mine.txt", "Temp/mine.txt", data),
            "download" => Download(),
            _ => FileUtility.WriteTextFile("../outside/new.txt", "x", data),
        };

        // A refused read or download gives null and the other refusals give false. Anything else
        // means that the operation went through the link or above the folder.
        Assert.True(result is null or false, operation + " answered " + result);
        // Listing the whole folder catches both directions: a file added from inside and kept.txt
        // deleted.
        Assert.Equal(["kept.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
        Assert.Contains(host.Errors, e => e.Contains("leads out of", StringComparison.Ordinal));

        static object? Download()
        {
            // The status is read right after StartDownload with no wait, so the request must
            // already have failed on its destination path.
            var request = new Maltrove.Web.FileDownloadRequest("https://127.0.0.1:1/creative.png", "Temp/creative.png", TargetDirectory.PersistentDataPath) { OverwriteIfExists = true };
            request.StartDownload();
            // Refusal is turned into null to suit the shared assertion above; any other status is
            // returned so that the failure message shows it.
            return request.StatusCode == Maltrove.Web.FileDownloaderStatusCode.FileSaveFailed && request.Completed ? null : request.StatusCode;
        }
    }

    [Fact]
    public void WriteBinaryFileAsync_CallsBackWithTheResult()
    {
        using var done = new ManualResetEventSlim();
        var written = false;
        // The result is stored before the event is set, so the waiting thread can't wake up and
        // read the old value.
        FileUtility.WriteBinaryFileAsync("async.bin", [1, 2, 3], TargetDirectory.Cache, ok => { written = ok; done.Set(); });

        // The time limit turns a lost callback into a failed test instead of a hang.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(written);
        Assert.Equal([1, 2, 3], FileUtility.ReadBinaryFile("async.bin", TargetDirectory.Cache));
    }

    [Fact]
    public void Write_ThatTheFolderRefuses_ReachesTheCaller()
    {
        // A file where the folder should be: the system's "not a directory" error is not one the rule drops.
        FileUtility.WriteTextFile("blocker", "x", TargetDirectory.Cache);

        // Unlike the refusals above, this error must leave WriteTextFile as an exception.
        // ThrowsAny also accepts classes derived from IOException.
        Assert.ThrowsAny<IOException>(() => FileUtility.WriteTextFile("blocker/inner.txt", "y", TargetDirectory.Cache));
    }

    /// <summary>
    /// The exception carries the given code unchanged in HResult, and the rule has to recognise
    /// both full HRESULTs and bare small numbers. The last three rows hold codes outside its list,
    /// which must not be swallowed.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070000), true)]
    [InlineData(unchecked((int)0x80070020), true)]
    [InlineData(unchecked((int)0x80070027), true)]
    [InlineData(unchecked((int)0x80070070), true)]
    [InlineData(28, true)]
    [InlineData(11, true)]
    [InlineData(unchecked((int)0x80070015), false)]
    [InlineData(5, false)]
    [InlineData(20, false)]
    public void IoRule_DropsOnlyTheListedSystemErrors(int hResult, bool dropped) =>
        Assert.Equal(dropped, FileUtility.IsIgnoredIoError(new IOException("x", hResult)));

    /// <summary>
    /// These are dropped for their type, as the test gives no code. The two not-found exceptions
    /// derive from IOException, so the rule must pick them out before treating an I/O error as one
    /// to report.
    /// </summary>
    [Fact]
    public void IoRule_DropsAccessNotFoundAndNonIoErrors()
    {
        Assert.True(FileUtility.IsIgnoredIoError(new UnauthorizedAccessException()));
        Assert.True(FileUtility.IsIgnoredIoError(new FileNotFoundException()));
        Assert.True(FileUtility.IsIgnoredIoError(new DirectoryNotFoundException()));
        Assert.True(FileUtility.IsIgnoredIoError(new InvalidOperationException()));
    }

    /// <summary>
    /// Empty parts are skipped and an existing slash isn't doubled, so "a/", "", "b", "c" gives
    /// "a/b/c". A slash at the very end is kept, and no parts give an empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a/", "", "b", "c" }, "a/b/c")]
    [InlineData(new[] { "a", "b/" }, "a/b/")]
    [InlineData(new string[0], "")]
    public void CombinePath_JoinsWithOneSlash(string[] parts, string expected) =>
        Assert.Equal(expected, FileUtility.CombinePath(parts));

    [Theory]
    [InlineData("/x/y", "file:///x/y")]
    [InlineData("https://a.org/x", "https://a.org/x")]
    [InlineData("jar:file:///a!/b", "jar:file:///a!/b")]
    public void FixPathFileProtocol_AddsTheFileProtocolOnce(string path, string expected) =>
        Assert.Equal(expected, FileUtility.FixPathFileProtocol(path));

    [Fact]
    public void HResultConversions_AreInverse()
    {
        // The code is the low 16 bits: 0x80070070 gives 0x70, and the way back puts 0x8007 in the
        // high half. The constant is larger than int.MaxValue, so its cast needs unchecked.
        Assert.Equal(0x70, FileUtility.GetErrorCodeFromHresult(unchecked((int)0x80070070)));
        Assert.Equal(unchecked((int)0x80070070), FileUtility.GetHResultFromErrorCode(0x70));
    }
}
