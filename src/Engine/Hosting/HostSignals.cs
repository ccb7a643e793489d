using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end a run as closing the window does: the quit call, the store saved, the log closed,
/// the summary line and the usual exit code. A signal only asks: the main thread quits at the end of its next frame.
/// A second signal before the run has ended takes the default way out at once, for a game stuck inside a frame.
/// </summary>
/// <remarks>Signals arrive on a thread of their own; nothing but the main-thread queue is touched there.</remarks>
internal sealed class HostSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Lock gate = new();
    private GameEngine? engine;
    private string? pending;
    private int received;

    public HostSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Where the platform has no such signal, nothing can send it.
            }
        }
    }

    /// <summary>From now on a signal quits <paramref name="engine"/>; one that came before it existed does so at once.</summary>
    public void QuitOn(GameEngine engine)
    {
        string? early;
        lock (gate)
        {
            this.engine = engine;
            early = pending;
        }

        if (early is not null)
        {
            Post(engine, early);
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            return;
        }

        context.Cancel = true;
        var name = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        GameEngine? target;
        lock (gate)
        {
            target = engine;
            pending = name;
        }

        if (target is not null)
        {
            Post(target, name);
        }
    }

    private static void Post(GameEngine engine, string signal) => engine.MainThread.Post(() =>
    {
        engine.Log.Write(LogLevel.Info, signal + " received: the game quits.");
        engine.RequestQuit();
    });
}
