namespace Engine;

/// <summary>
/// One engine instance: its clock, scenes, life-cycle lists, routines, log, main-thread queue, preference store,
/// folders, resources, random source and modules. The static facades (<see cref="Time"/>, <see cref="Debug"/>,
/// <see cref="Prefs"/>, ...) read the instance current on the calling thread.
/// </summary>
/// <remarks>
/// <para>Order of one frame (<see cref="Step"/>):</para>
/// <list type="number">
/// <item>input: the main-thread queue drains, modules read input;</item>
/// <item>fixed steps, as many as the accumulated game time asks: fixed-step calls, then the modules' fixed step
/// (physics, then its contact and trigger calls);</item>
/// <item>start calls of behaviours that became live;</item>
/// <item>per-frame calls;</item>
/// <item>routines;</item>
/// <item>the modules' after-update stage (navigation agents, animators);</item>
/// <item>late calls;</item>
/// <item>drawing;</item>
/// <item>end of frame: routines waiting for it, destruction, a pending scene load, then the frame's preference
/// changes are saved in one transaction.</item>
/// </list>
/// <para>How long each stage took is kept in <see cref="FrameTimings"/>.</para>
/// </remarks>
public sealed class GameEngine : IDisposable
{
    // Set only while this thread runs one of an engine's own calls (a frame, a focus or pause call, disposal) and
    // put back when it returns: a pool thread that stepped an engine must not keep answering for it once it serves
    // another flow. The fast path of every lookup made during a frame.
    [ThreadStatic]
    private static GameEngine? threadCurrent;

    private static readonly AsyncLocal<GameEngine?> FlowCurrent = new();
    private static int localSlotCount;

    // Replaced, never changed in place: a module made during a stage (a canvas switched on by an animation event)
    // joins from the next stage on without disturbing the walk in progress.
    private EngineModule[] modules = [];
    private readonly Dictionary<Type, EngineModule> moduleByType = [];
    private LocalValue[] locals = new LocalValue[16];
    private bool quitRequested;
    private bool quitSent;
    private bool disposed;
    private bool prefsFailing;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Folders = Options.Folders ?? AppFolders.ForUser(Options.AppName);
        Folders.EnsureCreated();
        Clock = new EngineClock(Options.Clock ?? new ManualClockSource());
        FrameTimings = new FrameTimings(Clock.Source);
        Log = new EngineLog(() => Clock.FrameCount);
        if (Options.CaptureLog)
        {
            LogCapture = new LogCapture();
            Log.AddSink(LogCapture);
        }

        if (Options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        if (Options.LogToFile)
        {
            fileSink = new FileLogSink(Path.Combine(Folders.PersistentDataPath, "log.txt"));
            Log.AddSink(fileSink);
        }

        Random = new RandomSource(Options.Seed ?? (int)(Clock.UtcNow.Ticks & 0x7FFFFFFF));
        MainThread = new MainThreadQueue(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneRegistry(this);
        Prefs = new PreferenceStore(Folders.PersistentDataPath, Log, () => Clock.UtcNow);
        Resources = new ResourceRegistry();
        FlowCurrent.Value = this;
    }

    private readonly FileLogSink? fileSink;

    /// <summary>The engine whose call this thread is running, else the one flowing with this async context, if any.</summary>
    public static GameEngine? Current => threadCurrent ?? FlowCurrent.Value;

    public EngineOptions Options { get; }

    public EngineClock Clock { get; }

    /// <summary>Where the last frame's time went, stage by stage.</summary>
    public FrameTimings FrameTimings { get; }

    public EngineLog Log { get; }

    /// <summary>Every log entry, when <see cref="EngineOptions.CaptureLog"/> is set.</summary>
    public LogCapture? LogCapture { get; }

    public MainThreadQueue MainThread { get; }

    public SceneRegistry Scenes { get; }

    public PreferenceStore Prefs { get; }

    public AppFolders Folders { get; }

    public ResourceRegistry Resources { get; }

    public RandomSource Random { get; }

    public bool IsHeadless => Options.Headless;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set once the quit call has gone out; the host stops stepping.</summary>
    public bool HasQuit => quitSent;

    public bool QuitRequested => quitRequested;

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    public IReadOnlyList<EngineModule> Modules => modules;

    public static GameEngine RequireCurrent() => Current ?? NoneCurrent();

    // Out of line, so the lookup itself stays small enough to inline.
    private static GameEngine NoneCurrent() =>
        throw new InvalidOperationException("No engine is current on this thread; create a GameEngine or step one first.");

    /// <summary>Makes this engine current on the calling thread and the async flow that follows from it.</summary>
    public void MakeCurrent()
    {
        FlowCurrent.Value = this;

        // Inside an engine's call on this thread, the switch holds until that call returns.
        if (threadCurrent is not null)
        {
            threadCurrent = this;
        }
    }

    /// <summary>Makes this engine current for one of its own calls; hand the result to <see cref="Leave"/> in a finally.</summary>
    private GameEngine? Enter()
    {
        var previous = threadCurrent;
        threadCurrent = this;
        FlowCurrent.Value = this;
        return previous;
    }

    private static void Leave(GameEngine? previous) => threadCurrent = previous;

    /// <summary>The module of type T, made on first use.</summary>
    public T Module<T>()
        where T : EngineModule, new()
    {
        if (moduleByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var module = new T { Engine = this };
        AddModule(module);
        return module;
    }

    public T? FindModule<T>()
        where T : EngineModule => moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    /// <summary>Adds a module made elsewhere, such as a window's renderer.</summary>
    public void AddModule(EngineModule module)
    {
        module.Engine = this;
        moduleByType[module.GetType()] = module;
        modules = [.. modules.Append(module).OrderBy(static m => m.Order)];
        module.OnAttached();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> (real, unscaled). The manual clock advances by as much.</summary>
    public void Step(double seconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        var previousEngine = Enter();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.SynchronizationContext);
        MainThread.ThreadId = Environment.CurrentManagedThreadId;
        InFrame = true;
        try
        {
            Clock.Source.OnFrameStepped(seconds);
            FrameTimings.BeginFrame();
            Clock.BeginFrame(seconds);
            Routines.BeginFrame();

            MainThread.Drain();
            foreach (var module in modules)
            {
                Guard(module, static m => m.OnInput());
            }

            FrameTimings.EndStage(FrameStage.Input);
            while (Clock.TryBeginFixedStep())
            {
                Lifecycle.Walk(Lifecycle.FixedUpdates, static b => b.CallFixedUpdate());
                foreach (var module in modules)
                {
                    Guard(module, static m => m.OnFixedStep(m.Engine.Clock.FixedDeltaTime));
                }

                Clock.EndFixedStep();
            }

            FrameTimings.EndStage(FrameStage.FixedSteps);
            Lifecycle.RunStarts();
            Lifecycle.Walk(Lifecycle.Updates, static b => b.CallUpdate());
            Routines.RunFramePhase();
            foreach (var module in modules)
            {
                Guard(module, static m => m.OnAfterUpdate());
            }

            FrameTimings.EndStage(FrameStage.Update);
            Lifecycle.Walk(Lifecycle.LateUpdates, static b => b.CallLateUpdate());
            FrameTimings.EndStage(FrameStage.LateUpdate);

            foreach (var module in modules)
            {
                Guard(module, static m => m.OnRender());
            }

            FrameTimings.EndStage(FrameStage.Draw);
            Routines.RunEndOfFrame();
            Lifecycle.FlushDestroys();
            Lifecycle.CompactLists();
            Scenes.RunPendingLoad();
            foreach (var module in modules)
            {
                Guard(module, static m => m.OnFrameEnd());
            }

            if (quitRequested && !quitSent)
            {
                SendQuit();
            }
            else
            {
                SavePrefs("at the end of a frame");
            }

            FrameTimings.EndStage(FrameStage.FrameEnd);
        }
        finally
        {
            FrameTimings.EndFrame();
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            Leave(previousEngine);
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int count, double seconds = 1.0 / 60.0)
    {
        for (var i = 0; i < count && !quitSent; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        var frames = (int)Math.Ceiling((seconds / frameSeconds) - 1e-9);
        StepFrames(frames, frameSeconds);
    }

    /// <summary>The app gained or lost focus: behaviours get their focus call.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
        {
            return;
        }

        var previous = Enter();
        try
        {
            IsFocused = hasFocus;
            Lifecycle.Walk(Lifecycle.Focus, b => b.CallOnApplicationFocus(hasFocus));
            if (!hasFocus)
            {
                SavePrefs("on focus loss");
            }
        }
        finally
        {
            Leave(previous);
        }
    }

    /// <summary>The app was paused (sent to the background, minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        var previous = Enter();
        try
        {
            IsPaused = paused;
            Lifecycle.Walk(Lifecycle.Pause, b => b.CallOnApplicationPause(paused));
            if (paused)
            {
                // A paused app may be killed without another frame or a quit call.
                SavePrefs("on pause");
            }
        }
        finally
        {
            Leave(previous);
        }
    }

    /// <summary>Asks for the quit call; inside a frame it goes out at the end of that frame, outside at once.</summary>
    public void RequestQuit()
    {
        quitRequested = true;
        if (!InFrame && !quitSent)
        {
            var previous = Enter();
            try
            {
                SendQuit();
            }
            finally
            {
                Leave(previous);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        var previous = Enter();
        try
        {
            if (!quitSent)
            {
                SendQuit();
            }

            foreach (var module in modules.AsEnumerable().Reverse())
            {
                Guard(module, static m => m.Dispose());
            }

            Prefs.Dispose();
            fileSink?.Dispose();
            disposed = true;
        }
        finally
        {
            Leave(ReferenceEquals(previous, this) ? null : previous);
        }

        if (ReferenceEquals(FlowCurrent.Value, this))
        {
            FlowCurrent.Value = null;
        }
    }

    internal static int AllocateLocalSlot() => Interlocked.Increment(ref localSlotCount) - 1;

    internal bool TryGetLocal(int slot, out object? value)
    {
        var all = locals;
        if ((uint)slot < (uint)all.Length && all[slot].IsSet)
        {
            value = all[slot].Value;
            return true;
        }

        value = null;
        return false;
    }

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length)
        {
            var size = Math.Max(slot + 1, locals.Length * 2);
            Array.Resize(ref locals, size);
        }

        locals[slot] = new LocalValue(value);
    }

    private void SendQuit()
    {
        quitSent = true;
        Lifecycle.Walk(Lifecycle.Quit, static b => b.CallOnApplicationQuit());
        SavePrefs("on quit");
    }

    /// <summary>
    /// Saves pending preference changes. A failure is logged once until a save succeeds again (a full disk would
    /// otherwise fill the log every frame); the changes stay pending for the next try.
    /// </summary>
    private void SavePrefs(string when)
    {
        try
        {
            Prefs.Save();
            prefsFailing = false;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (!prefsFailing)
            {
                Log.Write(LogLevel.Exception, $"The preference store could not be saved {when}: {e.Message}", e);
            }

            prefsFailing = true;
        }
    }

    /// <summary>Static callbacks with the module as argument, so a steady frame makes no delegates.</summary>
    private void Guard(EngineModule module, Action<EngineModule> call)
    {
        try
        {
            call(module);
        }
        catch (Exception e)
        {
            Log.WriteException(e);
        }
    }

    // A value with whether it was set, side by side, so that a lookup reads one place.
    private readonly struct LocalValue(object? value)
    {
        public readonly object? Value = value;
        public readonly bool IsSet = true;
    }
}
