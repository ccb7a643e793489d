/*
 * Fixes the order of flag changes and events around an asynchronous start and stop. Callers use
 * the explicit ICoreServiceBase methods; these raise the Will events and hand a callback to the
 * abstract overloads, where a subclass does its work and invokes it to report the end.
 */
namespace Maltrove;

/// <summary>The base of services whose start and stop report later, through a callback and then the events.</summary>
public abstract class AsyncCoreService : ICoreService, IAsyncCoreService
{
    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public virtual bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }

        WillInitialize?.Invoke();
        Initialize(result =>
        {
            // Set before the event, so subscribers already see the new state; a failed start
            // leaves it false.
            IsInitialized = result;
            (result ? InitializationSucceeded : InitializationFailed)?.Invoke();
        });
    }

    void ICoreServiceBase.Deinitialize()
    {
        WillDeinitialize?.Invoke();
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            // Raised even when nothing was running, for instance after a failed start, so a caller
            // waiting for the stop can go on.
            Deinitialized?.Invoke();
            return;
        }

        Deinitialize(() =>
        {
            IsInitialized = false;
            Deinitialized?.Invoke();
        });
    }

    protected abstract void Initialize(Action<bool> callback);

    protected abstract void Deinitialize(Action callback);
}
