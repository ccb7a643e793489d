using System.Text.RegularExpressions;
using Engine;

namespace Coaster.Tests;

public class ReadmeTests
{
    [Fact]
    public void TheReadme_NamesEveryOptionAndExitCodeOfTheHelp()
    {
        var readme = Regex.Replace(File.ReadAllText(Path.Combine(RepoRoot(), "README.md")), @"\s+", " ");
        var help = HostOptions.HelpText(Program.AppName, Program.Setup.SceneNames);

        foreach (var option in Regex.Matches(help, "--[a-z]+").Select(m => m.Value).Distinct())
        {
            Assert.Contains("`" + option, readme, StringComparison.Ordinal);
        }

        foreach (var code in HostExitCode.Summary["Exit codes: ".Length..].TrimEnd('.').Split(", "))
        {
            Assert.Contains(code, readme, StringComparison.Ordinal);
        }

        foreach (var scene in Program.Setup.SceneNames)
        {
            Assert.Contains($"`{scene}`", readme, StringComparison.Ordinal);
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Coaster.slnx")))
        {
            dir = dir.Parent ?? throw new InvalidOperationException("The tests run outside the repository.");
        }

        return dir.FullName;
    }
}
