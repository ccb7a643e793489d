using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether the X display named by DISPLAY answers: a stale or wrong name makes the window library crash, not fail.
/// Asking also makes Xlib safe to call from more than one thread.
/// </summary>
internal static unsafe class X11Display
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, bool> Answers = new(StringComparer.Ordinal);

    /// <summary>Asks once per name and process, one caller at a time: Xlib is not thread-safe unless told to be.</summary>
    public static bool CanOpen(string name)
    {
        lock (Gate)
        {
            if (!Answers.TryGetValue(name, out var answer))
            {
                answer = TryOpen(name);
                Answers[name] = answer;
            }

            return answer;
        }
    }

    private static bool TryOpen(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open))
        {
            return false;
        }

        // Frames may draw on a thread of their own while the window's events are read on another, so Xlib must lock;
        // it can be told so only before its first call, and this is the engine's first.
        if (NativeLibrary.TryGetExport(library, "XInitThreads", out var initThreads))
        {
            _ = ((delegate* unmanaged[Cdecl]<int>)initThreads)();
        }

        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(text);
            // Left open for the life of the process: when the last client of a display closes, the server resets and
            // refuses connections for a moment, and the window opening next would be refused.
            return display != 0;
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }
}
