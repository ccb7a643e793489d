/*
 * Guards start and stop with one flag: calls through the interface check IsInitialized, then run
 * the subclass's protected override.
 */
namespace Maltrove;

/// <summary>The base of services that start and stop inside the call.</summary>
public abstract class CoreService : ICoreService
{
    public virtual bool IsInitialized { get; private set; }

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }

        // Binds to the protected abstract method, not this explicit one, so it does not recurse.
        Initialize();
        // Set last, so a start that throws leaves the service uninitialized and can be retried.
        IsInitialized = true;
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            return;
        }

        Deinitialize();
        // Still true while the override runs, and stays true if it throws.
        IsInitialized = false;
    }

    protected abstract void Initialize();

    protected abstract void Deinitialize();
}
