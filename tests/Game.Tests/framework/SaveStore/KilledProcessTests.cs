/*
 * Starts SavingChild as a separate process on one data folder, kills it after it has reported a
 * random number of frames, then opens the same folder in this process and checks what was stored.
 * The frame read back becomes the baseline of the next round, so each child carries on from the
 * data the previous kill left behind.
 */
using System.Diagnostics;
using Engine;
using Game.Tests.Framework.Entities;
using Tolm.Core;

namespace Game.Tests.Framework.SaveStore;

/// <summary>A process killed at any moment loses no save acknowledged before its last completed frame.</summary>
public sealed class KilledProcessTests : IDisposable
{
    private const int Kills = 25;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public async Task EverySaveOfACompletedFrame_SurvivesSIGKILL_AndTheStoreStaysIntact()
    {
        // The fixed seed repeats the same frame counts on every run; the exact instant of each
        // kill still depends on timing.
        var random = new Random(18);
        var acknowledged = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            acknowledged = await RunAndKill(framesToSee: random.Next(1, 40), acknowledged);

            // Opened only after RunAndKill has waited for the child's exit, and disposed at the
            // end of the round, so two processes do not hold the folder at once.
            using var fresh = new EngineHarness(root: root.Path);
            var money = EntityFixture.Counter("money");
            EntityFixture.Create("player", [money]);
            var frame = Database.Read<int>("crash", "frame", "0");

            Assert.Empty(fresh.Errors);
            Assert.Null(fresh.Engine.Prefs.DamagedFilePath);
            // The store may be ahead, because the child keeps saving until the kill lands: with
            // "saved 12" as the last line read, a stored 14 passes and 11 fails.
            Assert.True(frame >= acknowledged, $"kill {kill}: frame {acknowledged} was acknowledged, the store holds {frame}");
            // The child raises the counter and the frame together, so a difference would mean that
            // only part of a frame was stored.
            Assert.Equal(frame, money.count);
            Assert.Equal(SavingChild.Blob(frame), Database.Read<string>("crash", "blob"));
            acknowledged = frame;
        }
    }

    /// <summary>Starts the child, waits for its marker of a frame beyond <paramref name="since"/>, kills it; the last frame it acknowledged.</summary>
    private async Task<int> RunAndKill(int framesToSee, int since)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(SavingChild).Assembly.Location);
        start.ArgumentList.Add(SavingChild.Command);
        start.ArgumentList.Add(root.Path);

        using var child = Process.Start(start)!;
        // Read alongside standard output, so a child that writes many errors cannot block on a
        // full pipe.
        var errors = child.StandardError.ReadToEndAsync();
        var last = since;
        try
        {
            for (var seen = 0; seen < framesToSee; seen++)
            {
                // A null line means the output has closed, so the child's own errors go into the
                // exception; a child that stays silent ends in a timeout.
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(Patience)
                    ?? throw new InvalidOperationException("The child ended before it was killed: " + await errors);
                last = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // SIGKILL: no quit call, no disposal, no flush of anything not yet committed.
            child.Kill();
            await child.WaitForExitAsync().WaitAsync(Patience);
        }

        return last;
    }
}
