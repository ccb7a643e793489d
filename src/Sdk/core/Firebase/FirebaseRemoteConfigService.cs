/*
 * Forwards the remote-configuration service to the single implementation that
 * FirebaseRemoteConfigWrapper keeps, holding no state of its own. FirebaseRemoteConfigHandler
 * works on that same object, so a fetch started by either is reported to the subscribers of both.
 * Results come back through events: subscribe to success and failure first, then call
 * FetchRemoteConfig.
 */
namespace Maltrove.Firebase;

/// <summary>The remote-configuration service: every member goes to the app's remote-configuration implementation.</summary>
[RequiredServices(typeof(IFirebaseService))]
public sealed class FirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    /// <summary>
    /// Looked up at each use rather than stored; the first use may create the implementation, or
    /// throw when none is found.
    /// </summary>
    private static IFirebaseRemoteConfig Implementation => FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

    public event Action? FirebaseRemoteConfigInitializedSuccessful
    {
        add => Implementation.FirebaseRemoteConfigInitializedSuccessful += value;
        remove => Implementation.FirebaseRemoteConfigInitializedSuccessful -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded
    {
        add => Implementation.RemoteConfigLoadingSucceeded += value;
        remove => Implementation.RemoteConfigLoadingSucceeded -= value;
    }

    public event Action? RemoteConfigLoadingFailed
    {
        add => Implementation.RemoteConfigLoadingFailed += value;
        remove => Implementation.RemoteConfigLoadingFailed -= value;
    }

    public bool IsRemoteConfigInitialized => Implementation.IsRemoteConfigInitialized;

    public bool IsRemoteConfigLoaded => Implementation.IsRemoteConfigLoaded;

    public IReadOnlyDictionary<string, string> RemoteConfig => Implementation.RemoteConfig;

    public void FetchRemoteConfig() => Implementation.FetchRemoteConfig();

    protected override void Initialize() => Implementation.Initialize();

    protected override void Deinitialize() => Implementation.Deinitialize();
}
