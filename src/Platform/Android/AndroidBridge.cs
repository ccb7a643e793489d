using Engine;
using Platform.StandIns;

namespace Platform.Android;

/// <summary>
/// The Android bridge stand-in of one engine: the Java classes that stand-ins define in C#, the handles the program
/// holds on them, a record of every call, the phone's activity, package manager, screen and locale
/// (<see cref="Device"/>), callbacks from native code on worker threads, and messages from native code to named
/// scene objects, delivered on the main thread.
/// </summary>
/// <remarks>Safe from any thread. Each engine has its own bridge (<see cref="Current"/>), so parallel tests never share one.</remarks>
public sealed class AndroidBridge
{
    /// <summary>The class whose static field "currentActivity" holds the app's activity.</summary>
    public const string PlayerClassName = "com.coaster.engine.Player";

    private static readonly EngineLocal<AndroidBridge?> Instance = new();

    private readonly Dictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);
    private readonly List<JavaCall> calls = [];
    private readonly List<Task> pendingCallbacks = [];
    private readonly Lock gate = new();
    private int liveHandles;

    public AndroidBridge(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        Device = new AndroidDevice { PackageName = engine.Options.AppIdentifier };
        Activity = AndroidSystemClasses.Register(this);
        Profile.Offline = engine.Options.Offline;
        LoadProfile(Path.Combine(engine.Folders.PersistentDataPath, StandInProfile.FileName));
        Answers = engine.Module<StandInAnswers>();
        StandInClasses.Register(this);
    }

    /// <summary>The current engine's bridge, made with the system classes on first use.</summary>
    public static AndroidBridge Current
    {
        get
        {
            var bridge = Instance.Value;
            if (bridge is null)
            {
                bridge = new AndroidBridge(GameEngine.RequireCurrent());
                Instance.Value = bridge;
            }

            return bridge;
        }
    }

    public GameEngine Engine { get; }

    public AndroidDevice Device { get; }

    /// <summary>How the stand-ins answer: latency, network switch, scripted outcomes.</summary>
    public StandInProfile Profile { get; } = new();

    /// <summary>Where stand-in answers wait for their latency.</summary>
    public StandInAnswers Answers { get; }

    /// <summary>Runs a stand-in's answer on a worker once the profile's latency has passed on the engine's real-time clock.</summary>
    public void Answer(Action answer) => Answers.After(this, answer);

    public AndroidCallbackMode CallbackMode { get; set; } = AndroidCallbackMode.WorkerThread;

    /// <summary>The app's activity on the Java side.</summary>
    public JavaObject Activity { get; }

    /// <summary>Intents the program started activities for, oldest first.</summary>
    public IReadOnlyList<JavaObject> StartedActivities
    {
        get
        {
            lock (gate)
            {
                return [.. startedActivities];
            }
        }
    }

    /// <summary>Handles (classes and objects) the program holds and has not released.</summary>
    public int LiveHandles => Volatile.Read(ref liveHandles);

    /// <summary>How many of the latest calls <see cref="Calls"/> keeps, so a long session does not grow without end.</summary>
    public int MaxRecordedCalls { get; set; } = 4096;

    /// <summary>The calls made through the bridge, in order (the latest <see cref="MaxRecordedCalls"/>).</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (gate)
            {
                return [.. calls];
            }
        }
    }

    private readonly List<JavaObject> startedActivities = [];

    /// <summary>A handle on the app's activity, as read from the player class.</summary>
    public AndroidJavaObject CurrentActivity() => new(this, Activity);

    /// <summary>A Java list (java.util.ArrayList) holding the items, as native code hands lists back.</summary>
    public JavaObject NewList(IEnumerable<object?> items)
    {
        var list = RequireClass(AndroidSystemClasses.ArrayList).Construct([]);
        AndroidSystemClasses.Items(list).AddRange(items);
        return list;
    }

    /// <summary>The class of that name, defined now when the bridge does not know it yet.</summary>
    public JavaClassDefinition DefineClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        lock (gate)
        {
            if (!classes.TryGetValue(className, out var definition))
            {
                definition = new JavaClassDefinition(className);
                classes[className] = definition;
            }

            return definition;
        }
    }

    public bool IsDefined(string className)
    {
        lock (gate)
        {
            return classes.ContainsKey(className);
        }
    }

    public IReadOnlyList<JavaCall> CallsTo(string className, string method) =>
        Calls.Where(c => c.ClassName == className && c.Method == method).ToList();

    public void ClearCalls()
    {
        lock (gate)
        {
            calls.Clear();
        }
    }

    /// <summary>
    /// Runs a stand-in's callback where the real component would: on a pool thread, or at once in
    /// <see cref="AndroidCallbackMode.Inline"/>. A callback that throws is logged, as an uncaught exception on a
    /// native thread would be reported.
    /// </summary>
    public void RunCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RunCallback(callback, "callback " + callback.Method.DeclaringType?.Name + "." + callback.Method.Name);
    }

    /// <summary>Calls a listener's method by name, as native code does, through <see cref="RunCallback(Action)"/>.</summary>
    public void InvokeProxy(AndroidJavaProxy proxy, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        RunCallback(() => proxy.Invoke(methodName, args), "callback " + proxy.GetType().Name + "." + methodName);
    }

    // Counted as the engine's background work, so a stepped test's clock waits for what the callback hands back.
    private void RunCallback(Action callback, string description)
    {
        if (CallbackMode == AndroidCallbackMode.Inline)
        {
            RunLogged(callback);
            return;
        }

        var task = Engine.MainThread.Background.Run(description, () => RunLogged(callback));
        lock (gate)
        {
            pendingCallbacks.Add(task);
        }

        _ = task.ContinueWith(
            done =>
            {
                lock (gate)
                {
                    pendingCallbacks.Remove(done);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Completes when no callback runs on a worker any more, including callbacks started by callbacks.</summary>
    public async Task WhenCallbacksDoneAsync()
    {
        while (true)
        {
            Task[] running;
            lock (gate)
            {
                running = [.. pendingCallbacks];
            }

            if (running.Length == 0)
            {
                return;
            }

            await Task.WhenAll(running).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A message from native code to the active scene object of that name: its method is called with the message
    /// on the main thread at the start of the next frame. Safe from any thread.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string? message)
    {
        Engine.MainThread.Post(() =>
        {
            var target = GameObject.Find(objectName);
            if (target == null)
            {
                Engine.Log.Write(LogLevel.Warning, $"SendMessage: object {objectName} not found for {methodName}");
                return;
            }

            target.SendMessage(methodName, message);
        });
    }

    internal void ActivityStarted(JavaObject intent)
    {
        lock (gate)
        {
            startedActivities.Add(intent);
        }
    }

    internal JavaClassDefinition RequireClass(string className)
    {
        lock (gate)
        {
            return classes.TryGetValue(className, out var definition)
                ? definition
                : throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className}");
        }
    }

    internal void Record(JavaCall call)
    {
        lock (gate)
        {
            calls.Add(call);
            if (calls.Count > MaxRecordedCalls)
            {
                calls.RemoveRange(0, calls.Count - MaxRecordedCalls);
            }
        }
    }

    internal void Retain() => Interlocked.Increment(ref liveHandles);

    internal void Release() => Interlocked.Decrement(ref liveHandles);

    internal T Convert<T>(object? value) => AndroidJavaObject.ConvertValue<T>(this, value);

    /// <summary>What the Java side receives: Java objects instead of the program's handles.</summary>
    internal object?[] Unwrap(object?[]? args)
    {
        if (args is null)
        {
            return [null];
        }

        var result = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            result[i] = args[i] is AndroidJavaObject handle ? handle.Native : args[i];
        }

        return result;
    }

    /// <summary>Runs a Java-side body; failures surface as Java exceptions.</summary>
    internal T Guard<T>(string className, string method, Func<T> body)
    {
        try
        {
            return body();
        }
        catch (AndroidJavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AndroidJavaException($"{e.GetType().Name} in {className}.{method}: {e.Message}", e);
        }
    }

    /// <summary>The game's stand-in settings, from the data folder when the player put a profile there.</summary>
    private void LoadProfile(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            Profile.Load(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write(LogLevel.Error, $"The stand-in profile {path} was not read: {e.Message}");
        }
    }

    private void RunLogged(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Engine.Log.Write(LogLevel.Exception, $"Uncaught exception in a native callback: {e.GetType().Name}: {e.Message}", e);
        }
    }
}
