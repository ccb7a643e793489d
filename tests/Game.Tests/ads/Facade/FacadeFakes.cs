/*
 * Stands in for the consent, analytics, crash-report and remote-configuration services, so tests
 * can drive them and read back what the facade did. Tests push changes in through methods such as
 * SetConsentStatus, Started, Load and Fail, which update the state first and then raise the event.
 * Calls from the facade are kept as plain strings, flags or counts to compare. Nothing here waits
 * or runs on its own, so handlers run inside the test's call.
 */
using System.Globalization;
using Maltrove;
using Maltrove.Consent;
using Maltrove.Firebase;

namespace Game.Tests.Ads.Facade;

/// <summary>Consent decisions set by the test; a change is announced as the real service does.</summary>
internal sealed class FakeConsent : CoreService, IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = [];

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public List<ConsentType> Asked { get; } = [];

    /// <summary>What the next ask does; null answers at once.</summary>
    public Func<Task<ConsentViewResult>>? NextAnswer { get; set; }

    /// <summary>
    /// Looks up the exact value given: a status set for one type does not answer for a combination
    /// of flags. A type never set reads as the enum's zero value.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType) => statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus status)
    {
        // Stored before the event, so a handler that asks for the status sees the new one. The
        // event is raised even when the status is unchanged, which tests use to repeat a decision.
        statuses[consentType] = status;
        ConsentStatusChanged?.Invoke(consentType, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        // Recorded before the answer is made, so an ask that fails is still counted. Combined
        // flags make one entry. NextAnswer is not cleared, so it serves later asks too until it is
        // replaced.
        Asked.Add(consentType);
        return NextAnswer?.Invoke() ?? Task.FromResult(new ConsentViewResult([]));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync() => AskForConsentAsync(ConsentType.All);

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>Analytics events as "name key=value,..." lines, once-only events and user properties.</summary>
internal sealed class FakeAnalytics : CoreService, IFirebaseService
{
    private readonly HashSet<string> once = [];

    public List<string> Events { get; } = [];

    public Dictionary<string, string> UserProperties { get; } = [];

    public string AppInstanceId { get; set; } = "";

    public void LogEvent(string name) => Events.Add(name);

    /// <summary>
    /// Keeps the parameters in their given order, as in "ad ad_type=rewarded,ad_location=results".
    /// A null value leaves nothing after its "=", and an empty set leaves a trailing space after
    /// the name.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters) =>
        Events.Add(name + " " + string.Join(",", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))));

    public void LogEventOnce(string name)
    {
        // Only names logged through this method are remembered, so an earlier LogEvent of the same
        // name does not block it.
        if (once.Add(name))
        {
            Events.Add(name);
        }
    }

    public void SetConsent(bool consent)
    {
    }

    public void SetUserId(string id)
    {
    }

    public void SetUserPropertyString(string name, string value) => UserProperties[name] = value;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>Crash-report keys in the order they were set.</summary>
internal sealed class FakeCrashReports : CoreService, IFirebaseCrashlyticsService
{
    /// <summary>
    /// A key set twice appears twice, so repeated writes show up.
    /// </summary>
    public List<string> Keys { get; } = [];

    public void SetCustomKey(string key, string value) => Keys.Add(key + "=" + value);

    public void SetCustomKey(string key, int value) => SetCustomKey(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetCustomKey(string key, float value) => SetCustomKey(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetCustomKey(string key, bool value) => SetCustomKey(key, value.ToString());

    public void LogMessage(string message)
    {
    }

    public void SetUserId(string identifier)
    {
    }

    public void LogException(Exception exception)
    {
    }

    public void SetCrashlyticsCollectionEnabled(bool enabled)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>A remote configuration the test starts, loads or fails.</summary>
internal sealed class FakeRemoteConfig : CoreService, IFirebaseRemoteConfigService
{
    private readonly Dictionary<string, string> map = [];

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }

    /// <summary>
    /// True only once the map has an entry: Load without arguments raises the success event but
    /// leaves this false.
    /// </summary>
    public bool IsRemoteConfigLoaded => map.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => map;

    public int Fetches { get; private set; }

    /// <summary>
    /// Adds up both events, so a listener on success and failure counts as two.
    /// </summary>
    public int Subscribers => (RemoteConfigLoadingSucceeded?.GetInvocationList().Length ?? 0) + (RemoteConfigLoadingFailed?.GetInvocationList().Length ?? 0);

    public void FetchRemoteConfig() => Fetches++;

    public void Started()
    {
        IsRemoteConfigInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    public void Load(params (string Key, string Value)[] entries)
    {
        foreach (var (key, value) in entries)
        {
            // Adds to what earlier loads left and overwrites equal keys; nothing is removed. The
            // event follows once, after the last entry, and hands out the live map.
            map[key] = value;
        }

        RemoteConfigLoadingSucceeded?.Invoke(map);
    }

    public void Fail() => RemoteConfigLoadingFailed?.Invoke();

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
