namespace Maltrove;

/// <summary>What the core starts and stops. Neither operation takes a callback; asynchronous services report through events.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
