using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Coaster.Bench;
using Coaster.Bench.Rendering;
using Engine;

// Benchmarks that open a window would fail in every process they start without a display: leave them out, say so,
// and end non-zero so a script sees that not everything asked for ran.
Type[] needDisplay = [typeof(InstancedCubesBenchmark), typeof(Coaster.Bench.Content.GameWindowBenchmark)];
var config = DefaultConfig.Instance;
var listing = args.Contains("--list");
var leftOut = WindowHost.HasDisplay || listing ? [] : needDisplay.Where(t => BenchmarkFilters.Picks(args, t)).ToArray();
if (leftOut.Length > 0)
{
    Console.Error.WriteLine($"{string.Join(", ", leftOut.Select(t => t.Name))} needs a display and is left out: run it under xvfb-run, or set DISPLAY.");
    if (!BenchmarkFilters.All.Except(needDisplay).Any(t => BenchmarkFilters.Picks(args, t)))
    {
        return HostExitCode.NoDisplay;
    }

    config = config.AddFilter(new SimpleFilter(b => !needDisplay.Contains(b.Descriptor.Type)));
}

var summaries = BenchmarkSwitcher.FromAssembly(typeof(BenchmarkFilters).Assembly).Run(args, config);
return leftOut.Length > 0 ? HostExitCode.NoDisplay : summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
