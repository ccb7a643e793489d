namespace Maltrove.Firebase;

/// <summary>The remote configuration: a flat map of text keys to text values, fetched on request.</summary>
/// <remarks>Events are raised on the main thread.</remarks>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>Raised once the native wrapper reports its initialisation.</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>Raised after every successful fetch with the whole map.</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>The last successful fetch brought at least one entry.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The map of the last successful fetch; empty before one. Read it anew after each fetch.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Starts a fetch; the result comes through the events.</summary>
    void FetchRemoteConfig();
}
