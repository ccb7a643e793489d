namespace Maltrove.Firebase;

/// <summary>
/// The remote configuration: a flat map of texts fetched from the remote service. The results of
/// <see cref="FetchRemoteConfig"/> come through the events.
/// </summary>
[ServiceIdentifyingType]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>Raised once the remote configuration has started.</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>Raised after every successful fetch with the whole map.</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    /// <summary>Raised after a failed fetch.</summary>
    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>The map is not empty.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The map of the last successful fetch.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    void FetchRemoteConfig();
}
