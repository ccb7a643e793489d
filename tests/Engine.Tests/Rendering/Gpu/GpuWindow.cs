using System.Collections.Concurrent;
using Raylib_cs;

namespace Engine.Tests.Rendering.Gpu;

/// <summary>
/// One hidden Raylib window for the whole GPU collection, on a thread of its own: GL contexts belong to the thread
/// that made them, and xunit runs tests on any thread, so every GPU test hands its body to this thread.
/// </summary>
public sealed class GpuWindow : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread? thread;
    private readonly TaskCompletionSource<bool> opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GpuWindow()
    {
        if (!GpuFactAttribute.HasDisplay)
        {
            return;
        }

        thread = new Thread(Loop) { IsBackground = true, Name = "GPU tests" };
        thread.Start();
    }

    public async Task Run(Action body)
    {
        if (thread is null || !await opened.Task)
        {
            throw new InvalidOperationException("The hidden test window could not be opened although a display is set.");
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                body();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        await done.Task;
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join();
        work.Dispose();
    }

    private void Loop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "engine tests");
        var ready = Raylib.IsWindowReady();
        opened.SetResult(ready);
        foreach (var item in work.GetConsumingEnumerable())
        {
            item();
        }

        if (ready)
        {
            Raylib.CloseWindow();
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GpuCollection : ICollectionFixture<GpuWindow>
{
    public const string Name = "GPU";
}

/// <summary>A test that needs a display for its GL context; skipped where there is none.</summary>
public sealed class GpuFactAttribute : FactAttribute
{
    public GpuFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "Needs a display for a GL context (run under Xvfb, as .ci/run does).";
        }
    }

    public static bool HasDisplay => WindowHost.HasDisplay;
}

/// <summary>A table of cases that needs a display for its GL context; skipped where there is none.</summary>
public sealed class GpuTheoryAttribute : TheoryAttribute
{
    public GpuTheoryAttribute()
    {
        if (!GpuFactAttribute.HasDisplay)
        {
            Skip = "Needs a display for a GL context (run under Xvfb, as .ci/run does).";
        }
    }
}
