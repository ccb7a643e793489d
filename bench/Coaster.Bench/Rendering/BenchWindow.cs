using Engine;
using Raylib_cs;

namespace Coaster.Bench.Rendering;

/// <summary>The hidden 540 x 960 window of the drawing benchmarks, and the engine's shaders for their bare sides.</summary>
internal static class BenchWindow
{
    public static void Open()
    {
        // Asked first, as the window host does: it also readies Xlib for drawing on a thread of its own.
        if (!WindowHost.HasDisplay)
        {
            throw new InvalidOperationException("The benchmark needs a display (run it under xvfb-run).");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "bench");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The benchmark needs a display (run it under xvfb-run).");
        }
    }

    public static string Shader(string name)
    {
        using var stream = typeof(RaylibRenderBackend).Assembly.GetManifestResourceStream("Engine.Shaders." + name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
