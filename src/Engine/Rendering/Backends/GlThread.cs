using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A thread of its own holding the window's GL context, so a frame can be drawn while the game works out the next.
/// <see cref="Run"/> runs a job there and waits for it; <see cref="RunUntilLetGo"/> waits only for the job's first part
/// and may queue it behind the job running. A job that fails is thrown again by the next call that waits.
/// </summary>
/// <remarks>
/// Takes the context from the thread that creates it and gives it back on <see cref="Dispose"/>, which must be called
/// on that same thread (the window is closed there). Only a GLX context (X11) can be moved; elsewhere there is no
/// such thread and drawing stays where it is.
/// </remarks>
internal sealed partial class GlThread : IDisposable
{
    private readonly object gate = new();
    private readonly Thread thread;
    private readonly nint display;
    private readonly nint drawable;
    private readonly nint context;
    // Rounds of spinning before a wait sleeps: some tens of microseconds, yielding to other threads as it goes.
    private const int SpinRounds = 64;

    private volatile Action? job;

    // One job may wait behind the running one (see RunUntilLetGo). Jobs are numbered as they are handed over; the
    // running one's number, the last that let go and the last that ended tell a waiting caller where its job is.
    private volatile Action? next;
    private long posted;
    private long running;
    private long waitingFor;
    private long letGoTicket;
    private long doneTicket;
    private Exception? failure;
    private volatile bool stopping;
    private bool holdsContext;

    private GlThread(nint display, nint drawable, nint context)
    {
        this.display = display;
        this.drawable = drawable;
        this.context = context;
        thread = new Thread(Loop) { IsBackground = true, Name = "GL" };
    }

    /// <summary>
    /// Moves the calling thread's GL context to a new thread; nothing (and the context left where it was) when it is no
    /// GLX context or cannot be moved.
    /// </summary>
    public static GlThread? TryTake()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        nint display, drawable, context;
        try
        {
            context = GlxGetCurrentContext();
            drawable = GlxGetCurrentDrawable();
            display = GlxGetCurrentDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (context == 0 || drawable == 0 || display == 0 || GlxMakeCurrent(display, 0, 0) == 0)
        {
            return null;
        }

        var gl = new GlThread(display, drawable, context);
        gl.thread.Start();
        lock (gl.gate)
        {
            while (!gl.holdsContext && !gl.stopping)
            {
                Monitor.Wait(gl.gate);
            }
        }

        if (gl.holdsContext)
        {
            return gl;
        }

        gl.thread.Join();
        _ = GlxMakeCurrent(display, drawable, context);
        return null;
    }

    /// <summary>Whether the caller is this thread, where GL calls are made directly.</summary>
    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Runs <paramref name="work"/> on the thread once the job before it is done, and waits for it.</summary>
    public void Run(Action work)
    {
        Wait();
        lock (gate)
        {
            WaitIdle();
            (job, running) = (work, ++posted);
            Monitor.PulseAll(gate);
        }

        Wait();
    }

    /// <summary>
    /// Hands <paramref name="work"/> to the thread and waits until it calls <see cref="LetGo"/> (or ends): the caller
    /// goes on while the rest of the job runs. It may be handed over while the job before still runs: it then starts as
    /// that one ends, without waiting for the caller to wake up first.
    /// </summary>
    public void RunUntilLetGo(Action work)
    {
        lock (gate)
        {
            while (next is not null)
            {
                Monitor.Wait(gate);
            }

            ThrowFailure();
            waitingFor = ++posted;
            if (job is null)
            {
                (job, running) = (work, waitingFor);
            }
            else
            {
                next = work;
            }

            Monitor.PulseAll(gate);
        }

        SpinUntil(static g => g.letGoTicket >= g.waitingFor || g.doneTicket >= g.waitingFor);
        lock (gate)
        {
            while (letGoTicket < waitingFor && doneTicket < waitingFor)
            {
                Monitor.Wait(gate);
            }

            if (letGoTicket < waitingFor)
            {
                // Ended without letting go: it failed.
                ThrowFailure();
            }
        }
    }

    /// <summary>Called by a job on this thread: whoever waits in <see cref="RunUntilLetGo"/> goes on.</summary>
    public void LetGo()
    {
        lock (gate)
        {
            letGoTicket = running;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until the thread has nothing to do.</summary>
    public void Wait()
    {
        SpinUntil(static g => g.job is null);
        lock (gate)
        {
            WaitIdle();
        }
    }

    /// <summary>Waits for the last job, ends the thread and gives the context back to the calling thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            while (job is not null)
            {
                Monitor.Wait(gate);
            }

            stopping = true;
            Monitor.PulseAll(gate);
        }

        thread.Join();
        if (GlxMakeCurrent(display, drawable, context) == 0)
        {
            throw new InvalidOperationException("The window's GL context could not be given back to the thread that made it.");
        }
    }

    // Under the gate.
    private void WaitIdle()
    {
        while (job is not null)
        {
            Monitor.Wait(gate);
        }

        ThrowFailure();
    }

    // Under the gate. Rethrows a failed job once, so its exception reaches whoever waits next.
    private void ThrowFailure()
    {
        if (failure is { } e)
        {
            failure = null;
            throw new InvalidOperationException("Drawing on the GL thread failed.", e);
        }
    }

    /// <summary>
    /// Spins a little before the caller sleeps on the gate: the other side often answers within microseconds, and a
    /// wake-up from sleep costs more than that, much more on a busy machine. Two hand-overs a frame make it count.
    /// </summary>
    private void SpinUntil(Func<GlThread, bool> done)
    {
        var spin = default(SpinWait);
        for (var i = 0; i < SpinRounds && !done(this); i++)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private void Loop()
    {
        lock (gate)
        {
            holdsContext = GlxMakeCurrent(display, drawable, context) != 0;
            stopping = !holdsContext;
            Monitor.PulseAll(gate);
        }

        while (true)
        {
            Action work;
            SpinUntil(static g => g.job is not null || g.stopping);
            lock (gate)
            {
                while (job is null && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (job is null)
                {
                    break;
                }

                work = job;
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    failure = e;
                }
            }

            lock (gate)
            {
                doneTicket = running;
                (job, next) = (next, null);
                running = job is null ? running : running + 1;
                Monitor.PulseAll(gate);
            }
        }

        if (holdsContext)
        {
            _ = GlxMakeCurrent(display, 0, 0);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint GlxGetCurrentContext();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nint GlxGetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GlxGetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXMakeCurrent")]
    private static partial int GlxMakeCurrent(nint display, nint drawable, nint context);
}
