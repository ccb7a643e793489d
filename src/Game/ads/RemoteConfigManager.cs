using System.Globalization;
using Engine;
using Maltrove.Firebase;

namespace Tolm.Ads;

/// <summary>
/// The game's typed reader of the remote configuration, with a ready flag and a fetched event. <see cref="Init"/>
/// reads the SDK's remote-configuration service (tests may give a <see cref="source"/> instead); until the service
/// reports its start the manager is not ready, and every key answers (not found, default).
/// </summary>
/// <remarks>Main thread only. Its state is kept per engine.</remarks>
public static class RemoteConfigManager
{
    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>Raised each time the configuration has been fetched.</summary>
    public static event Action? onRemoteConfigFetched
    {
        add => state.Value.fetched += value;
        remove => state.Value.fetched -= value;
    }

    /// <summary>The configuration service. Giving one counts as a fetch; giving nothing makes the manager not ready again.</summary>
    public static IRemoteConfigSource? source
    {
        get => state.Value.source;
        set
        {
            var s = state.Value;
            s.source = value;
            s.fetchedOnce = false;
            if (value != null)
            {
                RemoteConfigFetched();
            }
        }
    }

    /// <summary>
    /// Reads the SDK's remote-configuration service from now on: ready at once when it has started, else from its
    /// start event (each later raise counts as a fetch again). Without a service yet, this waits for the core's start.
    /// </summary>
    public static void Init() => CoreServices.WhenReady<IFirebaseRemoteConfigService>(Watch);

    /// <summary>Stops hearing the service's start event.</summary>
    public static void RemoveFetchedCallback()
    {
        var s = state.Value;
        if (s.watched is { } service)
        {
            service.FirebaseRemoteConfigInitializedSuccessful -= RemoteConfigFetched;
            s.watched = null;
        }
    }

    /// <summary>Marks the configuration fetched and raises <see cref="onRemoteConfigFetched"/>.</summary>
    public static void RemoteConfigFetched()
    {
        var s = state.Value;
        s.fetchedOnce = true;
        s.fetched?.Invoke();
    }

    /// <summary>
    /// Runs <paramref name="action"/> at once when the configuration is ready, else on each fetch; true when it was
    /// subscribed, so the caller unsubscribes it when it goes.
    /// </summary>
    public static bool RunWhenReady(Action action)
    {
        if (IsRemoteConfigReady())
        {
            action();
            return false;
        }

        onRemoteConfigFetched += action;
        return true;
    }

    public static bool IsRemoteConfigReady() => state.Value is { fetchedOnce: true, source.IsRemoteConfigInitialized: true };

    /// <summary>The remote text, or <paramref name="defaultValue"/> when it is empty or absent.</summary>
    public static (bool found, string value) GetParameter(string key, string defaultValue) =>
        Read(key, defaultValue, static (string text, out string value) => (value = text).Length > 0);

    public static (bool found, float value) GetParameter(string key, float defaultValue) =>
        Read(key, defaultValue, static (string text, out float value) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value));

    public static (bool found, int value) GetParameter(string key, int defaultValue) =>
        Read(key, defaultValue, static (string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value));

    /// <summary>"true" or "false" in any case, blanks ignored; "1" and "0" do not parse.</summary>
    public static (bool found, bool value) GetParameter(string key, bool defaultValue) =>
        Read(key, defaultValue, static (string text, out bool value) => bool.TryParse(text, out value));

    private static void Watch(IFirebaseRemoteConfigService service)
    {
        RemoveFetchedCallback();
        var s = state.Value;
        s.source = new ServiceSource(service);
        s.fetchedOnce = false;
        if (service.IsRemoteConfigInitialized)
        {
            RemoteConfigFetched();
            return;
        }

        service.FirebaseRemoteConfigInitializedSuccessful += RemoteConfigFetched;
        s.watched = service;
    }

    private delegate bool Parser<T>(string text, out T value);

    private static (bool found, T value) Read<T>(string key, T defaultValue, Parser<T> parse)
    {
        if (!IsRemoteConfigReady() || !state.Value.source!.RemoteConfig.TryGetValue(key, out var text))
        {
            return (false, defaultValue);
        }

        return (true, parse(text ?? "", out var value) ? value : defaultValue);
    }

    private sealed class State
    {
        public IRemoteConfigSource? source;
        public IFirebaseRemoteConfigService? watched;
        public bool fetchedOnce;
        public Action? fetched;
    }

    private sealed class ServiceSource(IFirebaseRemoteConfigService service) : IRemoteConfigSource
    {
        public bool IsRemoteConfigInitialized => service.IsRemoteConfigInitialized;

        public IReadOnlyDictionary<string, string> RemoteConfig => service.RemoteConfig;
    }
}
