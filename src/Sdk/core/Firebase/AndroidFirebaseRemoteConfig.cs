using Engine;
using Platform.Android;

namespace Maltrove.Firebase;

/// <summary>
/// The remote configuration through the native wrapper "com.maltrove.firebase.remoteconfig.FirebaseRemoteConfigWrapper".
/// The wrapper reports on its own thread; its listener hands every report to the main thread, where the fetched map is
/// read, published whole and announced, so readers never see a half-filled map.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class AndroidFirebaseRemoteConfig : IFirebaseRemoteConfig
{
    public const string NativeClassName = "com.maltrove.firebase.remoteconfig.FirebaseRemoteConfigWrapper";

    /// <summary>Seconds the wrapper keeps a fetched configuration before it asks the server again.</summary>
    public const long MinimumFetchInterval = 3600;

    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>(StringComparer.Ordinal);

    private AndroidJavaObject? wrapper;
    private AndroidFirebaseRemoteConfigNativeProxy? listener;
    private volatile IReadOnlyDictionary<string, string> remoteConfig = Empty;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsRemoteConfigLoaded => remoteConfig.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => remoteConfig;

    public void Initialize()
    {
        // A start already asked for waits for the wrapper's report: asking again would register a second listener.
        if (IsInitialized || wrapper is not null)
        {
            return;
        }

        using (var native = new AndroidJavaClass(NativeClassName))
        {
            wrapper = native.CallStatic<AndroidJavaObject>("getInstance");
        }

        listener = new AndroidFirebaseRemoteConfigNativeProxy(GameEngine.Current) { Handler = this };
        wrapper.Call("setListener", listener);
        wrapper.Call("initialize", MinimumFetchInterval);
    }

    public void Deinitialize()
    {
        IsRemoteConfigInitialized = false;
        IsInitialized = false;

        // Reports still on their way are dropped: they belong to the wrapper just released.
        listener?.Handler = null;
        listener = null;
        wrapper?.Dispose();
        wrapper = null;
    }

    public void FetchRemoteConfig()
    {
        LogStep("FetchRemoteConfig");
        var native = wrapper ?? throw new InvalidOperationException("The remote configuration is not initialised: call Initialize first.");
        native.Call("fetch");
    }

    internal void OnInitializeSucceeded()
    {
        IsRemoteConfigInitialized = true;
        IsInitialized = true;
        LogStep("OnFirebaseRemoteConfigInitializedSuccessful");
        Raise(FirebaseRemoteConfigInitializedSuccessful, static handler => handler());
    }

    internal void OnFetchSucceeded()
    {
        LogStep("OnFetchSucceeded");
        LogStep("GetRemoteConfigData");
        var fetched = new Dictionary<string, string>(StringComparer.Ordinal);
        if (wrapper is not null)
        {
            using var entries = wrapper.Call<AndroidJavaObject>("getConfigEntries");
            var size = entries is null ? 0 : entries.Call<int>("size");
            for (var i = 0; i < size; i++)
            {
                using var entry = entries!.Call<AndroidJavaObject>("get", i);
                var key = entry?.Get<string>("key");
                if (!string.IsNullOrEmpty(key))
                {
                    fetched[key] = entry!.Get<string>("value") ?? "";
                }
            }
        }

        remoteConfig = fetched;
        LogStep("OnFirebaseRemoteConfigFetchedSuccessful");
        Raise(RemoteConfigLoadingSucceeded, handler => handler(fetched));
    }

    internal void OnFetchFailed()
    {
        LogStep("OnFetchFailed");
        LogStep("OnFirebaseRemoteConfigFetchFailed");
        Raise(RemoteConfigLoadingFailed, static handler => handler());
    }

    private void LogStep(string step) => Log.InfoFormat("{0} {1}.", GetType().Name, step);

    // Each subscriber on its own: one that throws neither reaches the wrapper's report nor silences the others.
    private void Raise<T>(T? handlers, Action<T> call)
        where T : Delegate
    {
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                call((T)handler);
            }
#pragma warning disable CA1031 // a subscriber's failure stays with the subscriber
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.ErrorFormat("{0}: a remote configuration subscriber failed: {1}", GetType().Name, e);
            }
        }
    }
}
