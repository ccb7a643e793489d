/*
 * Separates FirebaseService from the platform class behind it, which FirebaseWrapper finds by
 * reflection.
 */
namespace Maltrove.Firebase;

/// <summary>The platform implementation behind the analytics service.</summary>
public interface IFirebase
{
    string AppInstanceId { get; set; }

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters);

    void LogEventOnce(string name);

    void SetConsent(bool consent);

    void SetUserId(string id);

    void SetUserPropertyString(string name, string value);

    bool IsInitialized { get; }

    /// <summary>
    /// The remote-config handler may call this before FirebaseService does, so an implementation
    /// has to accept a repeated call.
    /// </summary>
    void Initialize();

    void Deinitialize();
}
