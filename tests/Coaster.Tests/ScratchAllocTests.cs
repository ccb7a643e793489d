/*
 * Measures allocations in the game scene, first in the menu and then during the ride, and writes
 * the figures to the test output. Average bytes per frame come from the thread's allocation
 * counter over 100 frames, and type names from Ticks, which listens to runtime events over 20000
 * frames. Nothing is asserted, so the test fails only when something throws.
 */
using System.Diagnostics.Tracing;
using Coaster.Bench.UI;
using Coaster.Content;
using Engine;
using Xunit.Abstractions;

namespace Coaster.Tests;

public sealed class ScratchAllocTests(ITestOutputHelper output)
{
    private sealed class Ticks : EventListener
    {
        /// <summary>
        /// Must stay a field initialiser: those run before the base constructor, which can already
        /// call OnEventSourceCreated and so start the events that use it.
        /// </summary>
        public readonly Dictionary<string, int> Types = [];
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The prefix match allows for the version suffix in the runtime's event name. A tick
            // is raised after a certain volume of allocation, not per object, so the counts are
            // samples.
            if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            {
                var i = e.PayloadNames!.IndexOf("TypeName");
                var t = (string)e.Payload![i]!;
                lock (Types) { Types[t] = Types.GetValueOrDefault(t) + 1; }
            }
        }
    }

    [Fact]
    public void Scratch()
    {
        var host = new EngineHarness(1.0 / 60, seed: 1, captureLog: false);
        SceneList.Register(host.Engine);
        host.Engine.Scenes.Load(GameScene.Name);
        host.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        host.Engine.Module<RenderModule>().UseBackend(new SilentBackend());
        host.StepFrames(180);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) host.Step();
        output.WriteLine($"menu {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0} B/frame");
        // Created after the menu average is taken, so the listener's own allocations stay out of
        // that figure.
        using var ticks = new Ticks();
        for (var i = 0; i < 20000; i++) host.Step();
        foreach (var kv in ticks.Types.OrderByDescending(k => k.Value)) output.WriteLine($"menu {kv.Key} {kv.Value}");
        ticks.Types.Clear();
        GameEvents.EnterGameplay();
        host.StepFrames(300);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) host.Step();
        output.WriteLine($"ride {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0} B/frame");
        output.WriteLine($"crashed {Rollercoaster.instance!.isCrashed}");
        ticks.Types.Clear();
        for (var i = 0; i < 20000; i++)
        {
            host.Step();
            // A crash reports the types seen so far, then resets and rides 300 frames before
            // clearing again, which keeps the restart out of the counts. The final report
            // therefore covers only the frames since the last crash.
            if (Rollercoaster.instance!.isCrashed)
            {
                foreach (var kv in ticks.Types.OrderByDescending(k => k.Value)) output.WriteLine($"ride {i} {kv.Key} {kv.Value}");
                ticks.Types.Clear();
                GameEvents.EnterReset();
                host.Step();
                GameEvents.EnterGameplay();
                host.StepFrames(300);
                ticks.Types.Clear();
            }
        }
        foreach (var kv in ticks.Types.OrderByDescending(k => k.Value)) output.WriteLine($"ride {kv.Key} {kv.Value}");
        host.Dispose();
    }
}
