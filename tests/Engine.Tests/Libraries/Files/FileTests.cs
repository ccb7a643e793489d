/*
 * Checks how I/O failures are sorted into IoErrorKind values and how AppFiles reads, writes,
 * moves, lists and deletes. The classification tests use made-up codes and exceptions first, then
 * real failures from a locked file and a missing folder. The AppFiles tests each create a
 * TestEngine first, because the static calls resolve paths in the current engine's folders.
 */
namespace Engine.Tests.Libraries.Files;

public class FileTests
{
    /// <summary>
    /// Small numbers are Unix errno values; those starting with 0x8007 are Windows HRESULTs that
    /// carry a Win32 code in their low 16 bits. They exceed int.MaxValue, hence the unchecked
    /// casts. A code with no class of its own, such as 5, gives Other.
    /// </summary>
    [Theory]
    [InlineData(28, IoErrorKind.DiskFull)] // ENOSPC
    [InlineData(122, IoErrorKind.DiskFull)] // EDQUOT
    [InlineData(unchecked((int)0x80070070), IoErrorKind.DiskFull)]
    [InlineData(unchecked((int)0x80070027), IoErrorKind.DiskFull)]
    [InlineData(11, IoErrorKind.SharingViolation)] // EWOULDBLOCK: a lock held elsewhere
    [InlineData(26, IoErrorKind.SharingViolation)] // ETXTBSY
    [InlineData(unchecked((int)0x80070020), IoErrorKind.SharingViolation)]
    [InlineData(13, IoErrorKind.AccessDenied)] // EACCES
    [InlineData(1, IoErrorKind.AccessDenied)] // EPERM
    [InlineData(30, IoErrorKind.AccessDenied)] // EROFS
    [InlineData(2, IoErrorKind.NotFound)] // ENOENT
    [InlineData(5, IoErrorKind.Other)] // EIO
    [InlineData(unchecked((int)0x80070000), IoErrorKind.Other)]
    public void ErrorCodes_MapToClasses(int code, IoErrorKind kind)
    {
        Assert.Equal(kind, IoErrors.ClassifyCode(code));
        // This constructor stores the code as the exception's HResult, so both routes must agree.
        Assert.Equal(kind, IoErrors.Classify(new IOException("x", code)));
    }

    [Fact]
    public void ExceptionTypes_MapToClasses()
    {
        // No code is passed here, so the exception type, or the HResult it sets by default, has to
        // decide. An exception unrelated to I/O gives Other instead of throwing.
        Assert.Equal(IoErrorKind.AccessDenied, IoErrors.Classify(new UnauthorizedAccessException()));
        Assert.Equal(IoErrorKind.NotFound, IoErrors.Classify(new FileNotFoundException()));
        Assert.Equal(IoErrorKind.NotFound, IoErrors.Classify(new DirectoryNotFoundException()));
        Assert.Equal(IoErrorKind.Other, IoErrors.Classify(new InvalidOperationException()));
    }

    [Fact]
    public void ALockedFile_IsASharingViolation()
    {
        using var test = new TestEngine();
        var path = Path.Combine(test.Engine.Folders.PersistentDataPath, "locked.bin");
        // FileShare.None makes the second open fail while this stream is open. Locals are disposed
        // in reverse order, so the file is closed before the engine goes.
        using var holder = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None);

        var error = Assert.ThrowsAny<IOException>(() => new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None));
        Assert.Equal(IoErrorKind.SharingViolation, IoErrors.Classify(error));
    }

    [Fact]
    public void AMissingFolder_IsNotFound()
    {
        using var test = new TestEngine();
        // ThrowsAny accepts subclasses such as DirectoryNotFoundException, where Throws would
        // demand exactly IOException.
        var error = Assert.ThrowsAny<IOException>(() => File.ReadAllBytes(Path.Combine(test.Root, "none", "x.bin")));
        Assert.Equal(IoErrorKind.NotFound, IoErrors.Classify(error));
    }

    [Fact]
    public void Files_ResolveInsideTheEnginesFolders()
    {
        using var test = new TestEngine();
        AppFiles.WriteText(AppFolder.PersistentData, "a/b.json", "{\"é\":1}");

        Assert.Equal(Path.Combine(test.Engine.Folders.PersistentDataPath, "a", "b.json"), AppFiles.Resolve(AppFolder.PersistentData, "a/b.json"));
        Assert.Equal("{\"é\":1}", AppFiles.ReadText(AppFolder.PersistentData, "a/b.json"));
        // The first byte is the brace itself, so the text is written without a byte order mark.
        Assert.Equal([(byte)'{'], AppFiles.ReadBytes(AppFolder.PersistentData, "a/b.json")![..1]);
        // The same relative path in another app folder is a different file, and a missing file
        // reads as null.
        Assert.Null(AppFiles.ReadText(AppFolder.TemporaryCache, "a/b.json"));
        // Exactly one file in the folder means the write left no temporary file behind.
        Assert.Single(Directory.GetFiles(Path.Combine(test.Engine.Folders.PersistentDataPath, "a")));
    }

    /// <summary>
    /// The second path enters a, steps back to the root and then climbs above it, so looking only
    /// for a leading ".." would miss it. The third is absolute and would replace the folder when
    /// combined.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_ThatLeaveTheirFolder_AreRefused(string path)
    {
        using var test = new TestEngine();
        Assert.Throws<ArgumentException>(() => AppFiles.Resolve(AppFolder.TemporaryCache, path));
        Assert.Throws<ArgumentException>(() => AppFiles.WriteText(AppFolder.TemporaryCache, path, "x"));
    }

    /// <summary>
    /// The folder decides, not the path: x.txt is never created here, yet deleting it throws. The
    /// type is InvalidOperationException, unlike the ArgumentException for a bad path.
    /// </summary>
    [Fact]
    public void PackageAssets_AreReadOnly()
    {
        using var test = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => AppFiles.WriteText(AppFolder.PackageAssets, "x.txt", "x"));
        Assert.Throws<InvalidOperationException>(() => AppFiles.Delete(AppFolder.PackageAssets, "x.txt"));
    }

    [Fact]
    public void Move_KeepsAnOccupiedTarget_AndCreatesTheTargetFolder()
    {
        using var test = new TestEngine();
        AppFiles.WriteText(AppFolder.PersistentData, "a.txt", "a");
        AppFiles.WriteText(AppFolder.PersistentData, "b.txt", "b");

        // The failed move must leave a.txt where it was, or the next move would have no source.
        Assert.ThrowsAny<IOException>(() => AppFiles.Move(AppFolder.PersistentData, "a.txt", "b.txt"));
        AppFiles.Move(AppFolder.PersistentData, "a.txt", "Temp/a.txt");

        Assert.Equal("b", AppFiles.ReadText(AppFolder.PersistentData, "b.txt"));
        Assert.Equal("a", AppFiles.ReadText(AppFolder.PersistentData, "Temp/a.txt"));
        Assert.False(AppFiles.Exists(AppFolder.PersistentData, "a.txt"));
    }

    [Fact]
    public void Folders_ListDeleteAndNeverTheRoot()
    {
        using var test = new TestEngine();
        AppFiles.WriteText(AppFolder.PersistentData, "AssetBundles/x.meta", "{}");
        AppFiles.WriteText(AppFolder.PersistentData, "AssetBundles/x", "data");
        AppFiles.WriteText(AppFolder.PersistentData, "AssetBundles/deeper/y.meta", "{}");

        // Listing does not descend, so deeper/y.meta is absent, and the results are relative to
        // the app folder, not to the listed one.
        Assert.Equal([Path.Combine("AssetBundles", "x.meta")], AppFiles.ListFiles(AppFolder.PersistentData, "AssetBundles", "*.meta"));
        Assert.Throws<ArgumentException>(() => AppFiles.DeleteFolder(AppFolder.PersistentData, "."));
        AppFiles.DeleteFolder(AppFolder.PersistentData, "AssetBundles");
        Assert.False(AppFiles.FolderExists(AppFolder.PersistentData, "AssetBundles"));
        Assert.True(Directory.Exists(test.Engine.Folders.PersistentDataPath));
        // Listing a folder that no longer exists gives an empty result, not an exception.
        Assert.Empty(AppFiles.ListFiles(AppFolder.PersistentData, "AssetBundles"));
    }

    [Fact]
    public void Write_ReplacesAnOldFileWhole()
    {
        using var test = new TestEngine();
        AppFiles.WriteText(AppFolder.PersistentData, "f.txt", "a much longer old text");
        // The new text is shorter on purpose: overwriting in place without truncating would leave
        // "newuch longer old text".
        AppFiles.WriteText(AppFolder.PersistentData, "f.txt", "new");
        Assert.Equal("new", AppFiles.ReadText(AppFolder.PersistentData, "f.txt"));
    }
}
