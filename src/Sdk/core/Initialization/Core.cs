using System.Diagnostics.CodeAnalysis;
using Engine;
using Maltrove;
using Maltrove.Config;
using Maltrove.Initialization;

/// <summary>
/// The SDK's service core. The first touch reads "Core/config" (with its stored remote patch) and, unless the
/// configuration says otherwise, starts the services: each after those it depends on, one after another. Afterwards
/// <see cref="GetService{T}"/> hands them out; <see cref="Deinitialize()"/> stops them in reverse order.
/// </summary>
/// <remarks>Main thread; the core is kept per engine.</remarks>
[SuppressMessage("Design", "CA1003", Justification = "The core's events carry no arguments.")]
public static class Core
{
    private static readonly EngineLocal<State> Locals = new(static () => new State());

    public static CoreInitializer<ICoreService, TypeConfigurableCoreServiceInitializer<ICoreService>, ServiceTypeKeyAttribute> CoreInitializer => Touch().initializer!;

    public static bool IsShuttingDown
    {
        get => Touch().isShuttingDown;
        private set => Touch().isShuttingDown = value;
    }

    public static Maltrove.Config.Config Config
    {
        get
        {
            var state = Touch();
            return state.config ??= ConfigTools.LoadConfig();
        }

        private set => Locals.Value.config = value;
    }

    public static IDataService? Data { get => Touch().Get<IDataService>(); set => Locals.Value.Set(value); }

    public static IComponentHostService? ComponentHost { get => Touch().Get<IComponentHostService>(); set => Locals.Value.Set(value); }

    public static IActivityService? Activity { get => Touch().Get<IActivityService>(); set => Locals.Value.Set(value); }

    public static IStateService? States { get => Touch().Get<IStateService>(); set => Locals.Value.Set(value); }

    public static IInputService? Input { get => Touch().Get<IInputService>(); set => Locals.Value.Set(value); }

    public static IAssetsService? Assets { get => Touch().Get<IAssetsService>(); set => Locals.Value.Set(value); }

    public static IAdvertsService? Adverts { get => Touch().Get<IAdvertsService>(); set => Locals.Value.Set(value); }

    public static IAudioService? Audio { get => Touch().Get<IAudioService>(); set => Locals.Value.Set(value); }

    public static ILocalizationService? Localization { get => Touch().Get<ILocalizationService>(); set => Locals.Value.Set(value); }

    public static IPluginsService? Plugins { get => Touch().Get<IPluginsService>(); set => Locals.Value.Set(value); }

    public static IStoreService? Store { get => Touch().Get<IStoreService>(); set => Locals.Value.Set(value); }

    public static IUIService? UI { get => Touch().Get<IUIService>(); set => Locals.Value.Set(value); }

    public static ILoggerConfiguratorService? LoggerConfigurator { get => Touch().Get<ILoggerConfiguratorService>(); set => Locals.Value.Set(value); }

    public static IRemoteConfigHandler? RemoteConfigHandler { get => Touch().Get<IRemoteConfigHandler>(); set => Locals.Value.Set(value); }

    public static bool IsDeinitializing
    {
        get => Touch().isDeinitializing;
        private set => Touch().isDeinitializing = value;
    }

    public static bool IsInitialized => CoreInitializer.IsInitialized;

    public static bool IsInitializing => CoreInitializer.IsInitializing;

    public static event Action? WillInitialize
    {
        add => Touch().willInitialize += value;
        remove => Touch().willInitialize -= value;
    }

    public static event Action? InitializationSucceeded
    {
        add => Touch().initializationSucceeded += value;
        remove => Touch().initializationSucceeded -= value;
    }

    public static event Action? InitializationFailed
    {
        add => Touch().initializationFailed += value;
        remove => Touch().initializationFailed -= value;
    }

    public static event Action? WillDeinitialize
    {
        add => Touch().willDeinitialize += value;
        remove => Touch().willDeinitialize -= value;
    }

    public static event Action? Deinitialized
    {
        add => Touch().deinitialized += value;
        remove => Touch().deinitialized -= value;
    }

    public static void Initialize() => Initialize(null);

    /// <summary>Starts the services; <paramref name="callback"/> gets the result once. Does nothing while started or starting.</summary>
    public static void Initialize(Action<bool>? callback)
    {
        var state = Touch();
        var initializer = state.initializer!;
        if (initializer.IsInitialized || initializer.IsInitializing)
        {
            return;
        }

        state.willInitialize?.Invoke();
        initializer.InitializeLocalConfig();
        initializer.Initialize(success =>
        {
            if (success)
            {
                state.initializationSucceeded?.Invoke();
            }
            else
            {
                state.initializationFailed?.Invoke();
            }

            callback?.Invoke(success);
        });
    }

    public static void Deinitialize() => Deinitialize(null);

    /// <summary>Stops the services in reverse start order; <paramref name="callback"/> runs when they are stopped.</summary>
    public static void Deinitialize(Action? callback)
    {
        var state = Touch();
        state.willDeinitialize?.Invoke();
        IsDeinitializing = true;
        state.initializer!.Deinitialize(() =>
        {
            IsDeinitializing = false;
            state.deinitialized?.Invoke();
            callback?.Invoke();
        });
    }

    public static void ShutDown() => ShutDown(null);

    public static void ShutDown(Action? callback)
    {
        IsShuttingDown = true;
        Deinitialize(() =>
        {
            IsShuttingDown = false;
            callback?.Invoke();
        });
    }

    /// <summary>
    /// The first service, in start order, whose implementation is a <typeparamref name="T"/>, from the moment the core
    /// has created it (its start may still be under way); then those added with <see cref="AddStartedService"/>.
    /// </summary>
    public static T? GetService<T>()
        where T : class
    {
        var state = Touch();
        if (state.initializer!.GetService<T>() is { } created)
        {
            return created;
        }

        foreach (var service in state.added)
        {
            if (service is T match)
            {
                return match;
            }
        }

        return null;
    }

    public static T? GetModule<T>()
        where T : class => GetService<T>();

    /// <summary>
    /// Registers a service that has already been started outside the core (a stand-in, a fake in a test), so that
    /// <see cref="GetService{T}"/> hands it out after the core's own. It lasts as long as the current engine.
    /// </summary>
    /// <exception cref="ArgumentNullException">No service.</exception>
    /// <exception cref="InvalidOperationException">The service is registered already.</exception>
    public static void AddStartedService(ICoreService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var services = Touch().added;
        if (services.Contains(service))
        {
            throw new InvalidOperationException("The service " + service.GetType().FullName + " is registered already.");
        }

        services.Add(service);
    }

    /// <summary>A back request goes to the UI and state services, which this app does not have.</summary>
    public static void RequestBack()
    {
    }

    /// <summary>The first touch for this engine: make the initializer, read the configuration, and start when it says so.</summary>
    private static State Touch()
    {
        var state = Locals.Value;
        if (state.initializer is not null)
        {
            return state;
        }

        state.initializer = new(typeof(Core));
        state.initializer.InitializeLocalConfig();
        var facade = state.config!.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey);
        if (facade == null || facade.initializeCoreAutomatically)
        {
            Initialize();
        }

        return state;
    }

    private sealed class State
    {
        public readonly List<ICoreService> added = [];
        public readonly Dictionary<Type, object?> properties = [];
        public CoreInitializer<ICoreService, TypeConfigurableCoreServiceInitializer<ICoreService>, ServiceTypeKeyAttribute>? initializer;
        public Maltrove.Config.Config? config;
        public bool isShuttingDown;
        public bool isDeinitializing;
        public Action? willInitialize;
        public Action? initializationSucceeded;
        public Action? initializationFailed;
        public Action? willDeinitialize;
        public Action? deinitialized;

        public T? Get<T>()
            where T : class => properties.TryGetValue(typeof(T), out var value) ? (T?)value : null;

        public void Set<T>(T? value)
            where T : class => properties[typeof(T)] = value;
    }
}
