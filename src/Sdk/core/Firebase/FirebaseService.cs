/*
 * Passes analytics calls on to the implementation that FirebaseWrapper creates on first use,
 * keeping no state here. The core starts this service after the consent service, but no member
 * checks for that: a call made earlier goes straight to the implementation.
 */
using Maltrove.Consent;

namespace Maltrove.Firebase;

/// <summary>The analytics service: every member goes to the app's analytics implementation.</summary>
[RequiredServices(typeof(IConsentService))]
public sealed class FirebaseService : CoreService, IFirebaseService
{
    private static IFirebase Implementation => FirebaseWrapper.Firebase;

    public string AppInstanceId { get => Implementation.AppInstanceId; set => Implementation.AppInstanceId = value; }

    protected override void Initialize() => Implementation.Initialize();

    /// <summary>
    /// Stops the shared implementation itself, which FirebaseRemoteConfigHandler may also have
    /// started.
    /// </summary>
    protected override void Deinitialize() => Implementation.Deinitialize();

    public void LogEvent(string name) => Implementation.LogEvent(name);

    public void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters) => Implementation.LogEvent(name, parameters);

    public void LogEventOnce(string name) => Implementation.LogEventOnce(name);

    public void SetConsent(bool consent) => Implementation.SetConsent(consent);

    public void SetUserId(string id) => Implementation.SetUserId(id);

    public void SetUserPropertyString(string name, string value) => Implementation.SetUserPropertyString(name, value);
}
