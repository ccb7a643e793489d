/*
 * Runs the core's life cycle as a chain of callbacks over one shared list of services. Initialize
 * loads the configuration and sets up the remote handler, InitializeServices discovers, sorts and
 * creates, and InitializeNext starts the service at the shared index, whose report returns through
 * OnServiceInitializationFinished to advance the index or end in Finish. A failed start and
 * Deinitialize share one way down: StopServices, then StopRemoteHandler, then Clear. The state
 * flags turn away overlapping calls, and OnMainThread brings reports back to the recorded thread,
 * because the state has no locks.
 */
using System.Reflection;
using Engine;
using Maltrove.Config;
using Maltrove.Utility;

namespace Maltrove.Initialization;

/// <summary>
/// Finds the services, orders them by their declarations, creates them all, starts them one after another and stops
/// them in reverse order. A failed start stops what had started and returns to not started, so it can be retried.
/// </summary>
/// <remarks>Main thread: a service or the remote handler that reports on another thread is resumed there.</remarks>
public class CoreInitializer<TCoreServiceInterface, TTypeConfigurableCoreServiceInitializer, TTypeConfigurationAttribute>
    where TCoreServiceInterface : class, ICoreServiceBase
    where TTypeConfigurableCoreServiceInitializer : TypeConfigurableCoreServiceInitializer<TCoreServiceInterface>
    where TTypeConfigurationAttribute : Attribute
{
    /// <summary>
    /// The class whose static properties are filled through reflection with the configuration, the
    /// remote handler and the services.
    /// </summary>
    private readonly Type coreClassType;
    private IRemoteConfigHandler? remoteConfigHandler;
    private PropertyInfo? remoteConfigHandlerPropertyInfo;
    /// <summary>
    /// Null until the sort has succeeded and again after Clear, so code that can run outside that
    /// span has to allow for null.
    /// </summary>
    private List<CoreServiceInitializer<TCoreServiceInterface>>? coreServiceInitializers;
    private Action<bool>? initializationCallback;
    /// <summary>
    /// Position of the service whose report is awaited; it also serves to tell an expected report
    /// from a stale one.
    /// </summary>
    private int currentlyInitializedServiceIndex;
    private PropertyInfo[]? coreProperties;

    // The thread that started or stopped the core: the main thread, even before a frame has recorded one.
    private int coreThreadId;
    /// <summary>
    /// Recorded together with coreThreadId and passed to ThreadUtility when a report arrives on
    /// another thread.
    /// </summary>
    private GameEngine? coreEngine;

    public CoreInitializer(Type coreClassType)
    {
        this.coreClassType = coreClassType ?? throw new ArgumentNullException(nameof(coreClassType));
    }

    public bool IsInitialized { get; private set; }

    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    public Maltrove.Config.Config? Config { get; private set; }

    /// <summary>The services in start order; none before the core has created them.</summary>
    public IReadOnlyList<CoreServiceInitializer<TCoreServiceInterface>>? Initializers => coreServiceInitializers;

    /// <summary>
    /// Looked up once and cached. Properties with a private setter count too, since CanWrite asks
    /// for a setter of any visibility; get-only properties are left out because SetValue would
    /// throw on them.
    /// </summary>
    private PropertyInfo[] CoreProperties => coreProperties ??= coreClassType
        .GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(static p => p.CanWrite)
        .ToArray();

    /// <summary>
    /// Needs Config to be loaded. The node is asked for again on each access, and a configuration
    /// without this section yields a fresh node with default values, so callers need no null check.
    /// </summary>
    private ServicesFacadeConfigNode Facade
    {
        get
        {
            var node = Config!.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey);
            return node != null ? node : DataAsset.CreateInstance<ServicesFacadeConfigNode>();
        }
    }

    /// <summary>Reads the configuration once into the core's Config property.</summary>
    public void InitializeLocalConfig()
    {
        // Config is kept when the core stops, so a later Initialize works with the same object.
        if (Config is not null)
        {
            return;
        }

        // The property is looked up before the file is loaded, so an unfit core class throws
        // before Config is set. The property type must be exactly the Config type.
        var property = CoreProperties.FirstOrDefault(static p => p.PropertyType == typeof(Maltrove.Config.Config))
            ?? throw new ArgumentException($"Type '{coreClassType.Name}' does not contain public static Config property and as such is not fit to be treated as 'Core' class.");
        Config = ConfigTools.LoadConfig();
        property.SetValue(null, Config);
    }

    public void Initialize(Action<bool>? callback)
    {
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }

        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }

        // Runs before IsInitializing is set: if it throws, the exception reaches the caller and
        // the core still counts as not started.
        InitializeLocalConfig();
        coreThreadId = Environment.CurrentManagedThreadId;
        coreEngine = GameEngine.Current;
        IsInitializing = true;
        initializationCallback = callback;
        var facade = Facade;
        try
        {
            CreateRemoteConfigHandler(facade);
            // The start waits only if there is a handler, it can be awaited and the facade asks
            // for it. PluginsRemoteConfigHandler, for example, returns false for IsAwaitable, so
            // with it the services start without waiting.
            if (remoteConfigHandler is not null && remoteConfigHandler.IsAwaitable && facade.waitForRemoteConfig)
            {
                remoteConfigHandler.Initialize(() => OnMainThread(InitializeServices));
                return;
            }

            remoteConfigHandler?.Initialize(null);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }

        // Stays outside the try above because InitializeServices turns its own errors in
        // configuration, sorting and creation into a failed start.
        InitializeServices();
    }

    /// <summary>The service of the first initializer, in start order, whose implementation is a <typeparamref name="T"/>.</summary>
    public T? GetService<T>()
        where T : class
    {
        if (coreServiceInitializers is null)
        {
            return null;
        }

        foreach (var initializer in coreServiceInitializers)
        {
            // The instance is tested as well as the type, because an initializer can know its type
            // before it has an object; such an entry is passed over and the search goes on.
            if (initializer.ServiceType is not null && typeof(T).IsAssignableFrom(initializer.ServiceType) && initializer.ServiceInstance is T service)
            {
                return service;
            }
        }

        return null;
    }

    public void Deinitialize(Action? callback)
    {
        // Tested before IsInitialized, which stays true while a normal stop is running; this way a
        // second call gets the warning that fits. Both refusals still invoke the callback, so a
        // caller waiting on it is not left hanging.
        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            callback?.Invoke();
            return;
        }

        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            callback?.Invoke();
            return;
        }

        IsDeinitializing = true;
        coreThreadId = Environment.CurrentManagedThreadId;
        coreEngine = GameEngine.Current;
        Log.InfoFormat("Deinitializing Core class of type '{0}'", coreClassType);
        // The walk runs from the last index down: three services stop as 2, 1, 0, and index -1
        // moves on to the remote handler. Both flags change before the callback, so the callback
        // may call Initialize again.
        StopServices(coreServiceInitializers!.Count - 1, () =>
        {
            IsInitialized = false;
            IsDeinitializing = false;
            callback?.Invoke();
        });
    }

    private void CreateRemoteConfigHandler(ServicesFacadeConfigNode facade)
    {
        // A core class without a property of exactly this type gets no remote handler, whatever
        // type name the facade holds.
        remoteConfigHandlerPropertyInfo = CoreProperties.FirstOrDefault(static p => p.PropertyType == typeof(IRemoteConfigHandler));
        if (remoteConfigHandlerPropertyInfo is null)
        {
            return;
        }

        remoteConfigHandler = ReflectionUtility.CreateDataInstance<IRemoteConfigHandler>(facade.remoteConfigHandlerTypeName);
        if (remoteConfigHandler is not null)
        {
            remoteConfigHandlerPropertyInfo.SetValue(null, remoteConfigHandler);
        }
    }

    /// <summary>
    /// Works in phases: sort, check requirements, create all, then start. Creating everything first
    /// means that a service's Initialize already finds the core properties of later services set,
    /// although those have not started yet.
    /// </summary>
    private void InitializeServices()
    {
        List<CoreServiceInitializer<TCoreServiceInterface>> ordered;
        bool requirementsMet;
        try
        {
            // Comes before the services are created, because CreateServiceInstance reports a type
            // mismatch through Exceptions.
            Exceptions.Initialize(Config!.GetPropertyTree(DiagnosticsConfig.ConfigKey));
            var found = Discover();
            requirementsMet = true;
            // The identifying types of the configurable services; a service that declares no
            // required list is made to start after these.
            var basic = found.Where(static i => i is TypeConfigurableCoreServiceInitializer<TCoreServiceInterface>).Select(static i => i.ServiceIdentifyingType!).ToList();
            try
            {
                // Dependencies lowers requirementsMet instead of throwing, so problems of several
                // services can be logged in one run before the start is given up. An
                // InvalidOperationException from the sort is reported as a cycle.
                ordered = found.TopologicalSort(item => Dependencies(item, found, basic, ref requirementsMet));
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException("Core initialization failed. Cyclic dependency between services found. " + $"Details can be found in inner exception:\n'{e.Message}'", e);
            }
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }

        // Set once the sort has succeeded. After an earlier error the list is still null, and
        // Finish then has no services to stop.
        coreServiceInitializers = ordered;
        if (!requirementsMet)
        {
            Finish(false);
            return;
        }

        try
        {
            foreach (var initializer in ordered)
            {
                initializer.CreateServiceInstance();
            }
        }
        catch (Exception e)
        {
            // Objects already made have not been started, so the way down drops them through Clear
            // without calling their Deinitialize.
            Fail(e);
            return;
        }

        currentlyInitializedServiceIndex = 0;
        InitializeNext();
    }

    private List<CoreServiceInitializer<TCoreServiceInterface>> Discover()
    {
        var types = ReflectionUtility.GetAllTypes().Where(static t => typeof(TCoreServiceInterface).IsAssignableFrom(t)).ToList();
        // The attribute must sit on the interface itself; one on a parent interface does not
        // count.
        var keyed = types.Where(static t => t.IsInterface && t.GetCustomAttribute<TTypeConfigurationAttribute>(false) is not null).ToList();
        var basic = keyed
            .Select(t => (CoreServiceInitializer<TCoreServiceInterface>)Activator.CreateInstance(typeof(TTypeConfigurableCoreServiceInitializer), t, Config!)!)
            .Where(static i => i.CanCreateInstance);
        // Classes that implement a keyed interface are left out here, because they come in through
        // that interface's initializer. If two classes implement one keyed interface, neither gets
        // an entry of its own, and the initializer's ServiceType decides which is used.
        var others = types
            .Where(t => !t.IsInterface && !t.IsAbstract && !keyed.Any(k => k.IsAssignableFrom(t)))
            .Select(static t => (CoreServiceInitializer<TCoreServiceInterface>)new TypeCoreServiceInitializer<TCoreServiceInterface>(t));
        // The list has to be built here: the queries are lazy, and running them again would make
        // new initializers without the CorePropertyInfo set below.
        var all = basic.Concat(others).ToList();
        foreach (var initializer in all)
        {
            initializer.CorePropertyInfo = CoreProperties.FirstOrDefault(p => p.PropertyType == initializer.ServiceIdentifyingType);
        }

        return all;
    }

    /// <summary>
    /// Returns the initializers that must start before the item and checks its declared
    /// requirements on the way. A null required list means the basic services, whereas an empty one
    /// means no requirement.
    /// </summary>
    private static List<CoreServiceInitializer<TCoreServiceInterface>> Dependencies(
        CoreServiceInitializer<TCoreServiceInterface> item, List<CoreServiceInitializer<TCoreServiceInterface>> all, List<Type> basic, ref bool requirementsMet)
    {
        var requiredTypes = item.RequiredServices ?? basic;
        var result = all.Where(i => requiredTypes.Any(t => Matches(i, t))).ToList();
        if (item.RequiredServices is not null)
        {
            // Each required type must be matched by exactly one initializer. With A and B
            // required, two matches for A and none for B, A is redundant and B missing. The result
            // is still returned, so the sort can go on to the other services.
            var missing = item.RequiredServices.Where(t => !all.Any(i => Matches(i, t))).ToList();
            var redundant = item.RequiredServices.Where(t => all.Count(i => Matches(i, t)) > 1).ToList();
            if (missing.Count > 0 || redundant.Count > 0)
            {
                requirementsMet = false;
                var text = new System.Text.StringBuilder("Cannot Initialize Core. Services required by '").Append(item).Append("' are not set up correctly.");
                if (missing.Count > 0)
                {
                    text.Append("\nMissing required services: ").Append(string.Join(", ", missing.Select(static t => t.Name)));
                }

                if (redundant.Count > 0)
                {
                    text.Append("\nRedundant implementations found of required service types:");
                    foreach (var type in redundant)
                    {
                        text.Append('\n').Append(type.Name).Append(": ").Append(string.Join(", ", all.Where(i => Matches(i, type))));
                    }
                }

                text.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.");
                Log.Error(text.ToString());
            }
        }

        // These are order hints: a type without a match adds nothing and is no error, and with
        // several matches all are added. The Contains test keeps a service that is also required
        // from being listed twice.
        foreach (var after in item.InitializeAfterServices ?? [])
        {
            result.AddRange(all.Where(i => Matches(i, after) && !result.Contains(i)));
        }

        return result;
    }

    /// <summary>
    /// Normally the type must equal the implementation or the identifying type, so naming a mere
    /// base interface does not match. A type marked obsolete is also matched by assignability in
    /// either direction, so that a declaration using an older interface still finds the service
    /// that implements it.
    /// </summary>
    private static bool Matches(CoreServiceInitializer<TCoreServiceInterface> initializer, Type type)
    {
        if (initializer.ServiceType == type || initializer.ServiceIdentifyingType == type)
        {
            return true;
        }

        return type.GetCustomAttribute<ObsoleteAttribute>(false) is not null
            && new[] { initializer.ServiceType, initializer.ServiceIdentifyingType }.Any(t => t is not null && (t.IsAssignableFrom(type) || type.IsAssignableFrom(t)));
    }

    private void InitializeNext()
    {
        // Reached after the last service, and at once when there are none, so an empty list counts
        // as a successful start.
        if (currentlyInitializedServiceIndex >= coreServiceInitializers!.Count)
        {
            Finish(true);
            return;
        }

        var initializer = coreServiceInitializers[currentlyInitializedServiceIndex];
        try
        {
            initializer.Initialize(result => OnMainThread(() => OnServiceInitializationFinished(initializer, result)));
        }
        catch (Exception e)
        {
            // An exception fails the whole start, without regard to the service's attribute or the
            // ignored list, which apply to a reported failure.
            Fail(e);
        }
    }

    private void OnServiceInitializationFinished(CoreServiceInitializer<TCoreServiceInterface> initializer, bool result)
    {
        // Comparing the initializer also drops a repeated report: once the index is at 2, a second
        // report from the service at 1 no longer matches.
        if (!IsInitializing || coreServiceInitializers is null || currentlyInitializedServiceIndex >= coreServiceInitializers.Count
            || coreServiceInitializers[currentlyInitializedServiceIndex] != initializer)
        {
            // A late report from a start that was already given up.
            return;
        }

        Log.InfoFormat("Initialize service of type '{0}'", initializer.ServiceType);
        var identifying = initializer.ServiceIdentifyingType ?? initializer.ServiceType!;
        // Read from the identifying type, not from the implementation when the two differ. Without
        // the attribute the comparison gives false, so a failed service does not fail the core.
        var failsStart = identifying.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false)?.FailCoreInitializationOnServiceInitializationFail == true;
        var ignored = Facade.ignoredInitializationFailureTypes;
        // A tolerated failure moves on like a success. The service stays in the list with
        // IsServiceInitialized false, so StopServices will skip it later.
        if (result || !failsStart || ignored.Contains(initializer.ServiceType!.FullName!))
        {
            currentlyInitializedServiceIndex++;
            InitializeNext();
            return;
        }

        Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", initializer.ServiceType!.FullName);
        Finish(false);
    }

    /// <summary>A start given up by an error: logged, and reported like any failed start.</summary>
    private void Fail(Exception e)
    {
        Log.Error(e.ToString());
        Finish(false);
    }

    private void Finish(bool success)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", coreClassType.Name, success ? "success" : "failure");
        currentlyInitializedServiceIndex = 0;
        if (success)
        {
            // Both flags are set before Report, so the callback sees a started core and may call
            // Deinitialize.
            IsInitializing = false;
            IsInitialized = true;
            Report(true);
            return;
        }

        // What started is stopped in reverse order, so a second Initialize begins from nothing.
        IsDeinitializing = true;
        // With no list the index is 0 - 1 = -1, which goes straight to the remote handler.
        // IsInitializing stays true until the stop has finished, so a retry is refused before then
        // and accepted from inside the callback.
        StopServices((coreServiceInitializers?.Count ?? 0) - 1, () =>
        {
            IsDeinitializing = false;
            IsInitializing = false;
            IsInitialized = false;
            Report(false);
        });
    }

    private void Report(bool success)
    {
        var callback = initializationCallback;
        // Cleared before the call, because the callback may start the core again and store a new
        // one, which clearing afterwards would wipe out.
        initializationCallback = null;
        callback?.Invoke(success);
    }

    /// <summary>
    /// Stops one service and passes the rest of the walk on as its callback, so a service is not
    /// stopped until the one after it has reported.
    /// </summary>
    private void StopServices(int index, Action done)
    {
        if (index < 0)
        {
            StopRemoteHandler(done);
            return;
        }

        var initializer = coreServiceInitializers![index];
        // Skips services that did not start. If the service at 2 of four fails, 3 and 2 are passed
        // over, then 1 and 0 are stopped.
        if (!initializer.IsServiceInitialized)
        {
            StopServices(index - 1, done);
            return;
        }

        Log.InfoFormat("Deinitialize service of type '{0}'", initializer.ServiceType);
        try
        {
            initializer.Deinitialize(() => OnMainThread(() => StopServices(index - 1, done)));
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            // An exception is logged and the walk goes on, so one broken service does not keep the
            // others running.
            StopServices(index - 1, done);
        }
    }

    /// <summary>
    /// Runs after the services. The field and the core property are emptied first, and the local
    /// keeps the handler for its own stop.
    /// </summary>
    private void StopRemoteHandler(Action done)
    {
        var handler = remoteConfigHandler;
        remoteConfigHandler = null;
        remoteConfigHandlerPropertyInfo?.SetValue(null, null);
        if (handler is null)
        {
            Clear(done);
            return;
        }

        try
        {
            handler.Deinitialize(() => OnMainThread(() => Clear(done)));
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Clear(done);
        }
    }

    /// <summary>
    /// Covers the whole list, services that did not start included, since their objects and core
    /// properties were set at creation. The list is dropped before done runs, because done may lead
    /// to a new Initialize.
    /// </summary>
    private void Clear(Action done)
    {
        foreach (var initializer in coreServiceInitializers ?? [])
        {
            initializer.ClearServiceInstance();
        }

        coreServiceInitializers = null;
        done();
    }

    /// <summary>
    /// Runs the action inline on the recorded thread. When nothing is awaited and the services all
    /// report synchronously there, the callback given to Initialize has therefore run before
    /// Initialize returns.
    /// </summary>
    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == coreThreadId)
        {
            action();
        }
        else
        {
            ThreadUtility.ExecuteOnMainThread(coreEngine, action);
        }
    }
}
