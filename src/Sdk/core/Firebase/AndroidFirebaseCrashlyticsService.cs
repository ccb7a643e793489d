/*
 * Passes crash-report keys, messages, user ids and exceptions to a static Java class held from
 * Initialize to Deinitialize. Every forwarding method reaches it through the private Native
 * property, and the consent helper drives the collection switch through the same path.
 */
using Platform.Android;

namespace Maltrove.Firebase;

/// <summary>Crash reports through "com.tavrin.sdk.firebase.FCrashlytics"; collection follows the Analytics consent.</summary>
[RequiredServices(typeof(IFirebaseService))]
#pragma warning disable CA1001 // the handle is released by Deinitialize, as the service life cycle ends it
public sealed class AndroidFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    public const string NativeClassName = "com.tavrin.sdk.firebase.FCrashlytics";

    private AndroidJavaClass? FirebaseCrashlyticsJavaClass;

    protected override void Initialize()
    {
        // Opened before Follow, which may call SetCrashlyticsCollectionEnabled at once if the
        // consent is already decided; that call would throw without the class.
        FirebaseCrashlyticsJavaClass = new AndroidJavaClass(NativeClassName);
        AnalyticsConsent.Follow(SetCrashlyticsCollectionEnabled);
    }

    protected override void Deinitialize()
    {
        FirebaseCrashlyticsJavaClass?.Dispose();
        FirebaseCrashlyticsJavaClass = null;
    }

    public void SetCustomKey(string key, string value) => Native.CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, int value) => Native.CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, float value) => Native.CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, bool value) => Native.CallStatic("setCustomKey", key, value);

    public void LogMessage(string message) => Native.CallStatic("logMessage", message);

    public void SetUserId(string identifier) => Native.CallStatic("setUserId", identifier);

    /// <summary>The wrapper takes the exception as its report text: type, message and stack.</summary>
    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // ToString also includes inner exceptions, so the whole chain travels as one string.
        Native.CallStatic("logException", exception.ToString());
    }

    public void SetCrashlyticsCollectionEnabled(bool enabled) => Native.CallStatic("setCrashlyticsCollectionEnabled", enabled);

    /// <summary>
    /// Throws while the field is null, that is before Initialize and after Deinitialize, which
    /// clears it so that a disposed handle isn't used again.
    /// </summary>
    private AndroidJavaClass Native => FirebaseCrashlyticsJavaClass ?? throw new InvalidOperationException("The crash-report wrapper is not open: start the service first.");
}
#pragma warning restore CA1001
