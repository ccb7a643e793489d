namespace Maltrove.Firebase;

/// <summary>The platform implementation behind the remote-configuration service.</summary>
/// <remarks>Events are raised on the main thread.</remarks>
public interface IFirebaseRemoteConfig
{
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    bool IsRemoteConfigLoaded { get; }

    bool IsInitialized { get; }

    /// <summary>The map of the last successful fetch, published whole: each fetch replaces it, none changes it.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    void FetchRemoteConfig();

    void Initialize();

    void Deinitialize();
}
