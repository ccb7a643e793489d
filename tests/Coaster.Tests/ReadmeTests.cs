/*
 * Keeps the README and docs in step with the program and with each other. One test takes options,
 * exit codes and scene names from the program's own help data and looks for each in the README;
 * the other follows relative Markdown links to files and headings. Both locate the files through
 * RepoRoot, so the test binaries must lie inside the repository.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Coaster.Tests;

public class ReadmeTests
{
    [Fact]
    public void TheReadme_NamesEveryOptionAndExitCodeOfTheHelp()
    {
        // Folds line breaks and repeated spaces into one space, so an exit code's description
        // still matches where the README wraps it.
        var readme = Regex.Replace(File.ReadAllText(Path.Combine(RepoRoot(), "README.md")), @"\s+", " ");
        var help = HostOptions.HelpText(Program.AppName, Program.Setup.SceneNames);

        foreach (var option in Regex.Matches(help, "--[a-z]+").Select(m => m.Value).Distinct())
        {
            // Only the opening backtick is required, so an option written together with its value
            // still counts.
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

    [Fact]
    public void TheReadmeAndDocs_LinkOnlyToPagesAndHeadingsThatExist_AndTheIndexListsEveryPage()
    {
        var root = RepoRoot();
        // The README goes first because the index check below skips one entry to reach the docs
        // pages. Subfolders of docs are not searched.
        var pages = Directory.GetFiles(Path.Combine(root, "docs"), "*.md").Prepend(Path.Combine(root, "README.md")).ToList();
        var broken = new List<string>();
        foreach (var page in pages)
        {
            foreach (Match link in Regex.Matches(File.ReadAllText(page), @"\]\(([^)\s]+)\)"))
            {
                var target = link.Groups[1].Value;
                if (target.Contains("://", StringComparison.Ordinal))
                {
                    continue;
                }

                // "guide.md#setup" gives a file and a heading, while "#setup" has an empty file
                // part and so points into the page itself. Without a "#" there is one part, and
                // only the file's existence is checked.
                var parts = target.Split('#', 2);
                var file = parts[0].Length == 0 ? page : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(page)!, parts[0]));
                if (!File.Exists(file) || (parts.Length == 2 && !Anchors(file).Contains(parts[1])))
                {
                    broken.Add($"{Path.GetRelativePath(root, page)}: {target}");
                }
            }
        }

        Assert.Empty(broken);
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        Assert.All(pages.Skip(1), page => Assert.Contains($"](docs/{Path.GetFileName(page)})", readme, StringComparison.Ordinal));
    }

    // The anchors a Markdown renderer gives a page's headings: lower case, punctuation dropped, spaces as hyphens.
    private static HashSet<string> Anchors(string file) =>
        File.ReadLines(file)
            .Where(line => line.StartsWith('#'))
            .Select(line => Regex.Replace(line.TrimStart('#').Trim().ToLowerInvariant(), @"[^\w\- ]", "").Replace(' ', '-'))
            .ToHashSet();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries' folder to the one holding the solution file; at the
        // drive's root Parent is null and the climb ends in an exception.
        while (!File.Exists(Path.Combine(dir.FullName, "Coaster.slnx")))
        {
            dir = dir.Parent ?? throw new InvalidOperationException("The tests run outside the repository.");
        }

        return dir.FullName;
    }
}
