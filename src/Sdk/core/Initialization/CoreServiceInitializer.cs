/*
 * Gives synchronous and event-reporting services one callback-based form, so the core can treat
 * them alike. The expected order is CreateServiceInstance, Initialize, Deinitialize,
 * ClearServiceInstance, after which a new object can be created. A synchronous service answers
 * within the call; for an asynchronous one the callback waits in a field until the matching event
 * arrives. Subclasses supply the two types and can fill the dependency lists through
 * ReadDeclarations.
 */
using System.Reflection;
using Maltrove.Utility;

namespace Maltrove.Initialization;

/// <summary>Creates, starts and stops one service of the core, and knows what it must start after.</summary>
/// <typeparam name="T">The service contract.</typeparam>
public abstract class CoreServiceInitializer<T>
    where T : class, ICoreServiceBase
{
    /// <summary>
    /// Set while an asynchronous start is awaited; null means nobody is waiting, and an event then
    /// only updates IsServiceInitialized.
    /// </summary>
    private Action<bool>? initializeCallback;
    private Action? deinitializeCallback;

    public T? ServiceInstance { get; private set; }

    /// <summary>The core property whose type is this service's identifying type, or none.</summary>
    public PropertyInfo? CorePropertyInfo { get; set; }

    /// <summary>The declared required services; none when the service declares no list.</summary>
    public List<Type>? RequiredServices { get; protected set; }

    public List<Type>? InitializeAfterServices { get; protected set; }

    /// <summary>
    /// StopServices relies on this flag: a service for which it is false is not asked to stop.
    /// </summary>
    public bool IsServiceInitialized { get; private set; }

    /// <summary>
    /// The same object as ServiceInstance when it implements the interface, otherwise null; it
    /// decides which path start and stop take.
    /// </summary>
    public IAsyncCoreService? AsyncService { get; private set; }

    public abstract Type? ServiceType { get; }

    public abstract Type? ServiceIdentifyingType { get; }

    /// <summary>
    /// Discover drops configurable services for which this is false, that is, those without an
    /// implementation type.
    /// </summary>
    public bool CanCreateInstance => ServiceType is not null;

    public override string ToString() => $"{ServiceType} - {ServiceIdentifyingType}";

    /// <summary>Starts the service; <paramref name="callback"/> gets its result, for an asynchronous one when it reports.</summary>
    public virtual void Initialize(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsServiceInitialized)
        {
            callback(true);
            return;
        }

        // A missing object is reported as a failed start, not thrown, so the core can decide
        // whether to tolerate it.
        if (ServiceInstance is null)
        {
            callback(false);
            return;
        }

        if (AsyncService is not null)
        {
            Log.InfoFormat("Will initialize service asynchronously: {0}", ServiceType);
            // Stored before the service is called, because it may raise its event inside
            // Initialize and the report would otherwise find no callback.
            initializeCallback = callback;
            ServiceInstance.Initialize();
            return;
        }

        // Just the log line is skipped for this name; the service itself starts like the others.
        if (ServiceType?.Name != "EditorLoggerConfiguratorService")
        {
            Log.InfoFormat("Will initialize service synchronously: {0}", ServiceType);
        }

        ServiceInstance.Initialize();
        // Success is read from the service's own property: one that returns without reporting
        // itself initialized counts as failed.
        IsServiceInitialized = ServiceInstance.IsInitialized;
        callback(IsServiceInitialized);
    }

    /// <summary>Stops the service; <paramref name="callback"/> runs when it is stopped.</summary>
    public virtual void Deinitialize(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (ServiceInstance is null)
        {
            callback();
            return;
        }

        // Cleared before the service is called, so it counts as stopped even if its Deinitialize
        // throws.
        IsServiceInitialized = false;
        if (AsyncService is not null)
        {
            deinitializeCallback = callback;
            ServiceInstance.Deinitialize();
            return;
        }

        ServiceInstance.Deinitialize();
        callback();
    }

    /// <summary>Makes the service object once, as the configuration chose it, and sets its core property.</summary>
    public virtual void CreateServiceInstance()
    {
        if (ServiceInstance is not null || ServiceType is null)
        {
            return;
        }

        var instance = (T?)ReflectionUtility.CreateInstance(ServiceType);
        if (instance is null)
        {
            return;
        }

        // Checked before anything is stored, so a mismatch that throws leaves no instance, no
        // subscription and no core property behind.
        if (ServiceIdentifyingType is not null && !ServiceIdentifyingType.IsInstanceOfType(instance))
        {
            Exceptions.Throw(new InvalidCastException($"'{ServiceType}' is not an implementation of '{ServiceIdentifyingType}'. Invalid 'Services Facade Config'."));
        }

        ServiceInstance = instance;
        if (instance is IAsyncCoreService async)
        {
            AsyncService = async;
            // Subscribed at creation, ahead of any start; ClearServiceInstance removes the same
            // three handlers.
            async.InitializationSucceeded += OnAsyncSucceeded;
            async.InitializationFailed += OnAsyncFailed;
            async.Deinitialized += OnAsyncDeinitialized;
        }

        CorePropertyInfo?.SetValue(null, instance);
    }

    /// <summary>
    /// Does not stop the service, so Deinitialize must have run for one that started. Unsubscribing
    /// keeps later events of the dropped object from reaching this initializer.
    /// </summary>
    public virtual void ClearServiceInstance()
    {
        CorePropertyInfo?.SetValue(null, null);
        if (AsyncService is not null)
        {
            AsyncService.InitializationSucceeded -= OnAsyncSucceeded;
            AsyncService.InitializationFailed -= OnAsyncFailed;
            AsyncService.Deinitialized -= OnAsyncDeinitialized;
            AsyncService = null;
        }

        ServiceInstance = null;
        IsServiceInitialized = false;
    }

    /// <summary>Reads the required and initialize-after declarations of the implementation, the older attributes included.</summary>
    protected void ReadDeclarations(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        var required = serviceType.GetCustomAttributes<RequiredServicesAttribute>(false).ToList();
        // Null and empty differ: no attribute gives null, which makes the core fall back to the
        // basic services, while an attribute naming no types gives an empty list.
        RequiredServices = required.Count == 0 ? null : [.. required.SelectMany(static a => a.Types)];
        var after = serviceType.GetCustomAttributes<InitializeAfterServicesAttribute>(false).ToList();
        // The query also returns derived attributes, so types named through
        // InitializeAfterModulesAttribute are merged into the same list.
        InitializeAfterServices = after.Count == 0 ? null : [.. after.SelectMany(static a => a.Types)];
    }

    private void OnAsyncSucceeded() => FinishAsync(true);

    private void OnAsyncFailed() => FinishAsync(false);

    /// <summary>
    /// The flag is set before the callback, which may already look at it. The field is emptied
    /// first, so a second event does not report twice.
    /// </summary>
    private void FinishAsync(bool result)
    {
        IsServiceInitialized = result;
        var callback = initializeCallback;
        initializeCallback = null;
        callback?.Invoke(result);
    }

    private void OnAsyncDeinitialized()
    {
        var callback = deinitializeCallback;
        deinitializeCallback = null;
        callback?.Invoke();
    }
}
