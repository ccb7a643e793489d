/*
 * Checks that AppFiles keeps operations inside an app folder even when the path names the folder
 * itself or runs through symbolic links. The constructor runs before each test case and builds a
 * data folder with links that lead out and one that stays in, plus an outside folder holding a
 * known file. AppFiles and Prefs are static and act on the engine created by the test field, so
 * that engine must exist before they are called. Refusals are checked twice: by the exception, and
 * by looking at the disk afterwards.
 */
namespace Engine.Tests.Libraries.Files;

public sealed class FileContainmentTests : IDisposable
{
    private readonly TestEngine test = new();
    private readonly TemporaryFolder outside = new();

    public FileContainmentTests()
    {
        Directory.CreateDirectory(outside.Path);
        File.WriteAllText(Path.Combine(outside.Path, "secret.txt"), "secret");
        var data = test.Engine.Folders.PersistentDataPath;
        Directory.CreateSymbolicLink(Path.Combine(data, "away"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(data, "secret-link.txt"), Path.Combine(outside.Path, "secret.txt"));
        Directory.CreateDirectory(Path.Combine(data, "sub"));
        // A relative link target counts from the directory that holds the link, here sub, so
        // "../.." is the parent of the data folder.
        Directory.CreateSymbolicLink(Path.Combine(data, "sub", "up"), "../..");
        Directory.CreateSymbolicLink(Path.Combine(data, "near"), "sub");
    }

    public void Dispose()
    {
        test.Dispose();
        outside.Dispose();
    }

    /// <summary>
    /// Read from the engine because the location is known only once an instance exists, which is
    /// also why the static RootForms uses the placeholder ROOT.
    /// </summary>
    private string Data => test.Engine.Folders.PersistentDataPath;

    public static TheoryData<string> RootForms => ["", ".", "./", "sub/../", "sub/..", "ROOT", "ROOT/"];

    [Theory]
    [MemberData(nameof(RootForms))]
    public void TheFolderItself_IsNeverDeleted_NorWrittenAsAFile(string form)
    {
        var path = form.Replace("ROOT", Data, StringComparison.Ordinal);
        // Saving puts a preference file in the data folder, so a deletion that went through would
        // be noticed.
        Prefs.SetInt("kept", 1);
        Prefs.Save();

        Assert.Throws<ArgumentException>(() => AppFiles.DeleteFolder(AppFolder.PersistentData, path));
        Assert.Throws<ArgumentException>(() => AppFiles.WriteBytes(AppFolder.PersistentData, path, [1, 2]));
        Assert.Throws<ArgumentException>(() => AppFiles.Delete(AppFolder.PersistentData, path));

        Assert.True(File.Exists(Path.Combine(Data, PreferenceStore.FileName)));
        // The pattern also matches siblings whose names start with "data", so a leftover written
        // beside the folder would fail this.
        Assert.Equal(["data"], Directory.GetFileSystemEntries(Path.GetDirectoryName(Data)!, "data*").Select(Path.GetFileName));
    }

    /// <summary>
    /// Each pair is an operation name, matched by the switch in the test, and a path whose link
    /// leads outside. A missing file reads as null elsewhere, so "sub/up/outside.txt" must be
    /// refused for where it leads, not for being absent.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "read", "away/secret.txt" },
        { "read", "secret-link.txt" },
        { "read", "sub/up/outside.txt" },
        { "exists", "away/secret.txt" },
        { "exists", "secret-link.txt" },
        { "write", "away/new.txt" },
        { "write", "secret-link.txt" },
        { "delete", "away/secret.txt" },
        { "delete", "secret-link.txt" },
        { "list", "away" },
        { "list", "sub/up" },
        { "delete folder", "away" },
        { "create folder", "away/new" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void SymbolicLinks_ThatLeadOutOfTheFolder_AreRefused(string operation, string path)
    {
        Action act = operation switch
        {
            "read" => () => AppFiles.ReadText(AppFolder.PersistentData, path),
            "exists" => () => AppFiles.Exists(AppFolder.PersistentData, path),
            "write" => () => AppFiles.WriteText(AppFolder.PersistentData, path, "overwritten"),
            "delete" => () => AppFiles.Delete(AppFolder.PersistentData, path),
            "list" => () => AppFiles.ListFiles(AppFolder.PersistentData, path),
            "delete folder" => () => AppFiles.DeleteFolder(AppFolder.PersistentData, path),
            _ => () => AppFiles.CreateFolder(AppFolder.PersistentData, path),
        };

        Assert.Throws<ArgumentException>(act);
        // A write through the link would add new.txt or change the text, and a delete would empty
        // the folder.
        Assert.Equal(["secret.txt"], Directory.GetFileSystemEntries(outside.Path).Select(Path.GetFileName));
        Assert.Equal("secret", File.ReadAllText(Path.Combine(outside.Path, "secret.txt")));
    }

    [Fact]
    public void LinksThatStayInside_Work_AndListingsLeaveOutTheOnesThatLeave()
    {
        AppFiles.WriteText(AppFolder.PersistentData, "near/x.txt", "x");

        Assert.Equal("x", AppFiles.ReadText(AppFolder.PersistentData, "sub/x.txt"));
        // The link near leads to sub, so the file lies in sub, yet the listing keeps the name that
        // was asked for.
        Assert.Equal([Path.Combine("near", "x.txt")], AppFiles.ListFiles(AppFolder.PersistentData, "near"));
        // A link that leads out is left out of a listing quietly, while naming it directly throws.
        Assert.DoesNotContain("secret-link.txt", AppFiles.ListFiles(AppFolder.PersistentData, ""));
    }

    [Fact]
    public void DeletingAFolder_RemovesTheLinksInIt_NotWhatTheyLeadTo()
    {
        // The folder now holds two outgoing links: this one and up, which leads above the data
        // folder. A recursive delete that followed up would reach the data folder and its
        // preference file.
        Directory.CreateSymbolicLink(Path.Combine(Data, "sub", "away"), outside.Path);
        Prefs.SetInt("kept", 1);
        Prefs.Save();

        AppFiles.DeleteFolder(AppFolder.PersistentData, "sub");

        Assert.False(Directory.Exists(Path.Combine(Data, "sub")));
        Assert.True(File.Exists(Path.Combine(outside.Path, "secret.txt")));
        Assert.True(File.Exists(Path.Combine(Data, PreferenceStore.FileName)));
    }

    [Theory]
    [InlineData("../*")]
    [InlineData("sub/*")]
    [InlineData("..")]
    public void SearchPatterns_ThatNameAPath_AreRefused(string pattern) =>
        Assert.Throws<ArgumentException>(() => AppFiles.ListFiles(AppFolder.PersistentData, "sub", pattern));

    [Fact]
    public void NamesUpToTheSystemLimit_CanBeWritten()
    {
        // 251 letters and a four-letter extension make 255, the usual limit for a file name, so a
        // temporary name made by appending to it would be too long.
        var name = new string('n', 251) + ".txt";

        AppFiles.WriteText(AppFolder.PersistentData, name, "long");

        Assert.Equal("long", AppFiles.ReadText(AppFolder.PersistentData, name));
        Assert.DoesNotContain(Directory.GetFiles(Data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
