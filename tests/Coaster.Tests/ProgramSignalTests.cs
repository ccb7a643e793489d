using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Coaster.Tests;

/// <summary>SIGTERM and Ctrl+C end the real program's game scene as closing its window does.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramSignalTests : IDisposable
{
    // Far beyond a loaded machine's start-up; the run normally ends well inside a second of its signal.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(Signal.Term)]
    [InlineData(Signal.Int)]
    public Task ASignal_EndsAHeadlessGame_ThroughItsQuitPath(Signal signal) =>
        EndsThroughItsQuitPath(signal, ["--headless", "--frames", "100000000"]);

    [WindowTheory]
    [InlineData(Signal.Term)]
    [InlineData(Signal.Int)]
    public Task ASignal_EndsTheGameInItsWindow_ThroughItsQuitPath(Signal signal) =>
        EndsThroughItsQuitPath(signal, ["--hidden"]);

    public enum Signal
    {
        Int = 2,
        Term = 15,
    }

    private async Task EndsThroughItsQuitPath(Signal signal, string[] run)
    {
        if (!OperatingSystem.IsLinux() || (signal == Signal.Int && IgnoresInterrupts()))
        {
            // Only Linux sends these here, and a process started with Ctrl+C ignored (a job in the background of a
            // script) passes that on to the program, which rightly keeps ignoring it.
            return;
        }

        // A returning player: no consent popup, whose pause would save the upgrades, and an unreadable upgrade record
        // that nothing but the quit call rewrites in a run without input.
        using (new EngineHarness(root: data.Path))
        {
            Coaster.Sdk.StoredConsent.GrantAll();
            Prefs.SetString("upgrade.income", "not a record");
        }

        var name = signal == Signal.Term ? "SIGTERM" : "SIGINT";
        var (code, output) = await RunUntilSignalled(signal, [.. run, "--data", data.Path]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains(name + " received: the game quits.", output, StringComparison.Ordinal);
        var summary = run[0] == "--headless" ? "headless" : "in the window";
        Assert.Matches($"Ran [1-9][0-9]* frames of \"game\" {summary}: .*; exit code 0\\.", output);
        if (summary != "headless")
        {
            // The log file closes after the summary, its last line.
            Assert.EndsWith("exit code 0.", File.ReadAllLines(Path.Combine(data.Path, "data", "log.txt"))[^1], StringComparison.Ordinal);
        }

        using var next = new EngineHarness(root: data.Path);
        Assert.Null(next.Engine.Prefs.DamagedFilePath);
        Assert.Equal("{\"level\":0}", Prefs.GetString("upgrade.income"));
        Assert.Equal("not a record", Prefs.GetString("upgrade.income.backup"));
        Assert.StartsWith("{\"currencies\":", Prefs.GetString("player.saveData"), StringComparison.Ordinal);
    }

    /// <summary>Starts the program, sends the signal once the game scene has woken, and waits for the program to end.</summary>
    private static async Task<(int Code, string Output)> RunUntilSignalled(Signal signal, string[] args)
    {
        using var program = Process.Start(WindowScreenshotTests.ProgramStart(args))!;
        var errors = program.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        try
        {
            // The level manager's line comes as the scene wakes, and the next one from the SDK's start, which follows the
            // loopback web services' start: the signal then meets the game scene with all it runs.
            var woken = false;
            while (await program.StandardOutput.ReadLineAsync().WaitAsync(Patience) is { } line)
            {
                output.AppendLine(line);
                if (woken)
                {
                    break;
                }

                woken = line.StartsWith("levelIndex = ", StringComparison.Ordinal);
            }

            Assert.Equal(0, Kill(program.Id, (int)signal));
            output.Append(await program.StandardOutput.ReadToEndAsync().WaitAsync(Patience));
            await program.WaitForExitAsync().WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
            return (-1, $"the program did not end within {Patience.TotalSeconds} s of {signal}:\n{output}");
        }
        finally
        {
            if (!program.HasExited)
            {
                program.Kill(entireProcessTree: true);
            }
        }

        return (program.ExitCode, output + await errors);
    }

    /// <summary>Whether this process ignores SIGINT, which its children then do too.</summary>
    private static bool IgnoresInterrupts()
    {
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null && (ulong.Parse(ignored["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << ((int)Signal.Int - 1))) != 0;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
