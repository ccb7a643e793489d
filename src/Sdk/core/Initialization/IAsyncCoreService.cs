namespace Maltrove;

/// <summary>A service whose start and stop finish later; it reports them through these events.</summary>
public interface IAsyncCoreService
{
    event Action? WillInitialize;

    event Action? InitializationSucceeded;

    event Action? InitializationFailed;

    event Action? WillDeinitialize;

    event Action? Deinitialized;
}
