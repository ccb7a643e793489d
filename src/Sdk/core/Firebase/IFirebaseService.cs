namespace Maltrove.Firebase;

/// <summary>Analytics: events, once-only events, user properties, the consent switch and the app-instance id.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IFirebaseService : ICoreService
{
    string AppInstanceId { get; set; }

    void LogEvent(string name);

    /// <summary>Values of 32/64-bit integers, 32/64-bit floats, booleans and texts are sent; others are skipped.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters);

    /// <summary>Logs the event the first time only, across launches.</summary>
    void LogEventOnce(string name);

    void SetConsent(bool consent);

    void SetUserId(string id);

    void SetUserPropertyString(string name, string value);
}
