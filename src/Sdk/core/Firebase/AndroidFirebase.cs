/*
 * Forwards analytics calls to a static Java class that Initialize opens and Deinitialize releases;
 * in between, the private Native property hands it to the logging, user and consent methods.
 * Initialize also asks for the app instance id, which arrives later through a listener, and ties
 * collection to the consent, at once or when the core reports that it has started.
 */
using Engine;
using Maltrove.Utility;
using Platform.Android;

namespace Maltrove.Firebase;

/// <summary>Analytics through the native wrapper "com.tavrin.sdk.firebase.core.Analytics"; collection follows the Analytics consent.</summary>
#pragma warning disable CA1001 // the handle is released by Deinitialize, as the service life cycle ends it
public sealed class AndroidFirebase : IFirebase
{
    public const string NativeClassName = "com.tavrin.sdk.firebase.core.Analytics";

    private AndroidJavaClass? FirebaseAnalyticsJavaClass;

    public bool IsInitialized { get; private set; }

    public string AppInstanceId { get; set; } = "";

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        FirebaseAnalyticsJavaClass = new AndroidJavaClass(NativeClassName);
        using (var instance = FirebaseAnalyticsJavaClass.CallStatic<AndroidJavaObject>("getInstance"))
        {
            // The engine is read here, on the calling thread, because the listener runs on another
            // one. The listener is set before the id is requested, so the answer finds it;
            // AppInstanceId stays empty until then.
            var engine = GameEngine.Current;
            instance.Call("setListener", new AndroidFirebaseNativeProxy(id => ThreadUtility.ExecuteOnMainThread(engine, () => AppInstanceId = id)));
            instance.Call("getAppInstanceId");
        }

        // Follow throws without a consent service, so it waits for the core's success event when
        // neither check passes. It may call SetConsent at once, which needs the Java class opened
        // above.
        if (Core.IsInitialized || Core.GetService<Consent.IConsentService>() is not null)
        {
            AnalyticsConsent.Follow(SetConsent);
        }
        else
        {
            Core.InitializationSucceeded += FollowOnce;
        }

        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        FirebaseAnalyticsJavaClass?.Dispose();
        FirebaseAnalyticsJavaClass = null;
    }

    public void LogEvent(string name) => Native.CallStatic("logEvent", name);

    public void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        using var bundle = new AndroidJavaObject(Native.Bridge, "android.os.Bundle");
        foreach (var (key, value) in parameters)
        {
            // The value's runtime type picks the typed put method: 3 goes to putInt, 3L to
            // putLong. Null is stored as a null string, and a value of a type not listed is left
            // out.
            switch (value)
            {
                case null: bundle.Call("putString", key, null); break;
                case string text: bundle.Call("putString", key, text); break;
                case int number: bundle.Call("putInt", key, number); break;
                case bool flag: bundle.Call("putBoolean", key, flag); break;
                case float number: bundle.Call("putFloat", key, number); break;
                case double number: bundle.Call("putDouble", key, number); break;
                case long number: bundle.Call("putLong", key, number); break;
            }
        }

        Native.CallStatic("logEvent", name, bundle);
    }

    public void LogEventOnce(string name)
    {
        // The stored flag outlives the session: for "level_up" the key is
        // "event_level_up_tracked", and any value but 0 ends the call.
        var key = "event_" + name + "_tracked";
        if (Prefs.GetInt(key) != 0)
        {
            return;
        }

        Prefs.SetInt(key, 1);

        // Saved at once: a once-only event must stay once-only if the app is killed right after it.
        Prefs.Save();
        LogEvent(name);
    }

    public void SetConsent(bool consent) => Native.CallStatic("setConsent", consent);

    public void SetUserId(string id) => Native.CallStatic("setUserId", id);

    public void SetUserPropertyString(string name, string value) => Native.CallStatic("setUserProperty", name, value);

    /// <summary>
    /// Throws before Initialize and after Deinitialize, so a call outside that span fails visibly
    /// instead of being dropped.
    /// </summary>
    private AndroidJavaClass Native => FirebaseAnalyticsJavaClass ?? throw new InvalidOperationException("The analytics wrapper is not open: initialise the analytics first.");

    private void FollowOnce()
    {
        // Unsubscribing first keeps a repeated success event from adding a second consent
        // subscription.
        Core.InitializationSucceeded -= FollowOnce;
        AnalyticsConsent.Follow(SetConsent);
    }
}
#pragma warning restore CA1001
